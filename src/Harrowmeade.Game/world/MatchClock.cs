using System.Globalization;
using Harrowmeade.Platform;
using Harrowmeade.Platform.Widgets;

namespace Harrowmeade.Game;

/// <summary>
/// The match's own time in the HUD, minutes and seconds of game time, as the result window's summary counts it: a
/// player can tell how long a push took, and the clock stands still while the game is paused.
/// </summary>
public sealed class MatchClock : Component, IOnFrame
{
    public Label? TextClock;
    private int shown = -1;

    public void OnFrame()
    {
        if (TextClock is null) return;
        int seconds = (int)(MatchRecorder.instance?.RecordedSeconds ?? 0);
        if (seconds == shown) return;
        shown = seconds;
        TextClock.Text = Cached(seconds);
    }

    // The texts of the first two hours are made once, before any match, so a running clock allocates nothing.
    private static readonly string[] Texts = Enumerable.Range(0, 2 * 3600).Select(Format).ToArray();

    private static string Cached(int seconds) => seconds >= 0 && seconds < Texts.Length ? Texts[seconds] : Format(seconds);

    public static string Format(int seconds) =>
        (seconds / 60).ToString(CultureInfo.InvariantCulture) + ":" + (seconds % 60).ToString("00", CultureInfo.InvariantCulture);
}
