using Harrowmeade.Platform.Services;

namespace Harrowmeade.Game.Tests.Services;

/// <summary>
/// An advertising client that records every call and finishes its work only when the test says so, raising the
/// events on a thread of its own as a device's client does.
/// </summary>
internal sealed class ScriptedAdvertising : IAdvertisingClient
{
    public readonly ScriptedVideo Video = new();

    public IRewardedVideo RewardedVideo => Video;

    public List<string> Calls => Video.Calls;

    public void Initialize(string appId) { lock (Calls) Calls.Add("Initialize " + appId); }

    internal sealed class ScriptedVideo : IRewardedVideo
    {
        public readonly List<string> Calls = new();
        private volatile bool loaded;

        public event EventHandler? Loaded;
        public event EventHandler<AdFailedToLoadEventArgs>? FailedToLoad;
        public event EventHandler? Opening;
        public event EventHandler? Started;
        public event EventHandler<AdRewardEventArgs>? Rewarded;
        public event EventHandler? Closed;
        public event EventHandler? LeftApplication;

        /// <summary>Components still listening for rewards (one per live set-up).</summary>
        public int RewardListeners => Rewarded?.GetInvocationList().Length ?? 0;

        public int ListenerCount =>
            (Loaded?.GetInvocationList().Length ?? 0) + (FailedToLoad?.GetInvocationList().Length ?? 0)
            + (Opening?.GetInvocationList().Length ?? 0) + (Started?.GetInvocationList().Length ?? 0)
            + RewardListeners + (Closed?.GetInvocationList().Length ?? 0) + (LeftApplication?.GetInvocationList().Length ?? 0);

        public void LoadAd(AdRequest request, string adUnitId) { lock (Calls) Calls.Add("Load " + adUnitId); }

        public bool IsLoaded() => loaded;

        public void Show()
        {
            lock (Calls) Calls.Add("Show");
            loaded = false;
        }

        public int ShowCount { get { lock (Calls) return Calls.Count(c => c == "Show"); } }

        public int LoadCount { get { lock (Calls) return Calls.Count(c => c.StartsWith("Load ", StringComparison.Ordinal)); } }

        /// <summary>The requested video arrives: it is ready from now on, and the loaded event comes from the client's thread.</summary>
        public void FinishLoading()
        {
            loaded = true;
            OnClientThread(() => Loaded?.Invoke(this, EventArgs.Empty));
        }

        public void FailLoading() => OnClientThread(() => FailedToLoad?.Invoke(this, new AdFailedToLoadEventArgs("No fill")));

        /// <summary>The player watches the shown video to the end (or closes it early) and the client reports it.</summary>
        public void FinishVideo(bool earned)
        {
            OnClientThread(() =>
            {
                Opening?.Invoke(this, EventArgs.Empty);
                Started?.Invoke(this, EventArgs.Empty);
                if (earned) Rewarded?.Invoke(this, new AdRewardEventArgs("coins", 1));
                Closed?.Invoke(this, EventArgs.Empty);
            });
        }

        public void RaiseRewarded() => OnClientThread(() => Rewarded?.Invoke(this, new AdRewardEventArgs("coins", 1)));

        public void RaiseLeftApplication() => OnClientThread(() => LeftApplication?.Invoke(this, EventArgs.Empty));

        /// <summary>Raises on another thread and waits for it, so the test knows the events are out before it steps.</summary>
        private static void OnClientThread(Action raise)
        {
            Exception? failure = null;
            var thread = new Thread(() =>
            {
                try { raise(); }
                catch (Exception e) { failure = e; }
            })
            { IsBackground = true, Name = "ad client" };
            thread.Start();
            thread.Join();
            if (failure is not null) throw new InvalidOperationException("A handler failed on the client's thread", failure);
        }
    }
}
