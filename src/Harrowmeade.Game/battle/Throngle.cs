using System.Globalization;
using System.Numerics;
using System.Runtime.InteropServices;
using Harrowmeade.Platform;

namespace Harrowmeade.Game;

/// <summary>
/// An army: one faction's balls beside one base. It spawns balls on a timer, keeps them in order
/// (the first ball stands for the army: its position and what it senses), shows a count label over it,
/// and each physics step either waits for the player's steering or runs the computer's decision step
/// (<c>Throngle.Ai.cs</c>).
/// </summary>
public sealed partial class Throngle : Component, IOnCreate, IOnStart, IOnPhysicsStep
{
    /// <summary>A computer army stops spawning at this size; the steered army has no limit.</summary>
    public const int MaxComputerBalls = 999;

    public const string SpawnAnimationState = "AnimSpawnBall";

    public GameObject? ObjCrowdInfo;
    public SpriteRenderer? CrowdFractionImg;
    public WorldText? TextCountCrowd;
    public List<Ball> ListThrongle = new BallList();
    public bool IsPlayerControlBall;
    public BaseCapture? BaseCapturedCrowd;
    public Fractions Fraction;
    public float SpawnInterval;
    public float TimeCurrentSpawnInterval;
    public Vector3 FirstBallPos;
    public BallController? BallController;
    public bool IsStartMovePlayer;

    private int shownCount = -1;

    public void OnCreate()
    {
        ListThrongle = new BallList();
        AttackBlock = true;
        BallsCountForAttackBase = GameRandom.Range(2, 7);
    }

    public void InitializeThrongle(BaseCapture baseCapture)
    {
        BaseCapturedCrowd = baseCapture;
        BallController = BallController.instance;
        Fraction = baseCapture.BaseFraction;
        if (CrowdFractionImg is not null)
        {
            var image = ColorsFraction.instance?.GetImageFraction(Fraction);
            CrowdFractionImg.Sprite = image;
            CrowdFractionImg.Enabled = image is not null;
        }
        UpdateCountText();
        SetSpawnInterval();
    }

    public void SetSpawnInterval()
    {
        var scene = SceneController.instance;
        if (scene is null) return;
        if (scene.SpawnIntervalOf(Fraction) is float interval) SpawnInterval = interval;
    }

    public void OnStart()
    {
        ChangeTargetBaseCapture();

        var profile = SaveInfo.instance;
        float reduction = WorldController.instance?.AmountReducedSpawnBallsTime ?? 0f;
        if (IsPlayerControlBall)
        {
            if (profile is { IsExperimentalMode: true }) SpawnInterval = profile.ExperimentalTimeSpawnBalls;
            else SpawnInterval -= reduction * ProfileLimits.UpgradeLevel(profile?.ReducedSpawnBallsTimeNumber ?? 0, ShopController.MaxLevelReducedSpawnBallsTime);
        }
        else
        {
            SpawnInterval = MathF.Max(SpawnInterval - 0.5f * reduction * ((profile?.LevelNumber ?? 0) / 5), BattleTuning.MinSpawnIntervalComputer);
        }
        // The first ball comes on the first physics step.
        TimeCurrentSpawnInterval = SpawnInterval;
    }

    public void OnPhysicsStep()
    {
        SpawnBallsProcess();
        if (ListThrongle.Count > 0)
        {
            FirstBallPos = ListThrongle[0].Transform.Position;
            // In autoplay the steered army thinks for itself, like a computer army that also picks up coins.
            if (IsPlayerControlBall && Interaction.instance is not { Autoplay: true })
            {
                if (!IsStartMovePlayer)
                {
                    // Until the player touches the field the army holds at its spawn point.
                    IsStartMovePlayer = true;
                    var steering = Interaction.instance;
                    if (steering is not null)
                    {
                        steering.MovingPlayerBalls(FirstBallPos);
                        steering.IsEndedTouch = true;
                        steering.PositionEndedTouch = FirstBallPos;
                    }
                }
            }
            else if (IsPlayerControlBall)
            {
                ModelPlayerStep();
            }
            else
            {
                DecisionStep();
            }
        }
        UpdateCrowdInfo();
    }

    public void SpawnBallsProcess()
    {
        if (Fraction == Fractions.White) return;
        TimeCurrentSpawnInterval += Time.DeltaTime;
        if (SpawnInterval <= TimeCurrentSpawnInterval)
        {
            TimeCurrentSpawnInterval = 0;
            SpawnBall();
        }
    }

    public void SpawnBall()
    {
        var home = BaseCapturedCrowd;
        if (ListThrongle.Count < MaxComputerBalls || IsPlayerControlBall)
        {
            if (Fraction != (WorldController.instance?.PlayerFraction ?? Fractions.NoBody)) IsPlayerControlBall = false;
            var spawner = BallController ?? BallController.instance;
            if (home is not null && spawner is not null)
            {
                var platform = home.PlatformBase;
                var point = platform?.PointSpawnBalls?.Transform.Position ?? home.Transform.Position;
                ListThrongle.Add(spawner.SpawnBall(point, this));
                if (IsPlayerControlBall) spawner.PlayerBalls = ListThrongle;
                if (platform is { IsVisible: true }) platform.AnimPointSpawnBalls?.Play(SpawnAnimationState);
            }
        }

        if (home is null && ListThrongle.Count == 0)
        {
            GameObject.Destroy(GameObject);
            return;
        }
        if (home is not null && ListThrongle.Count == 0 && ObjCrowdInfo is not null)
            ObjCrowdInfo.Transform.Position = home.Transform.Position;

        if (ListThrongle.Count == 1) ListThrongle[0].OnBoxCollider();
        else if (ListThrongle.Count > 1) ListThrongle[^1].OffBoxCollider();
        UpdateCountText();
    }

    public void RemoveBall(Ball Ball)
    {
        if (Ball.IsCollide && Ball.CurrentBaseCapture is { } counted) counted.CountRemovalFractionBallCapture(Ball.FractionBall);
        var list = ListThrongle;
        // Balls added since the list last settled. A plain list, or one that something else has shortened, is
        // set ball by ball.
        int unsettled = list is BallList known && known.SettledCount <= list.Count ? list.Count - known.SettledCount : list.Count;
        // The steered army's list is usually the spawner's very list, and a ball stands in a list once: one search
        // does for both.
        if (IsPlayerControlBall && BallController?.PlayerBalls is { } steered && !ReferenceEquals(steered, list)) RemoveFrom(steered, Ball);
        RemoveFrom(list, Ball);
        ResetBoxColliders(list, unsettled);
        if (list is BallList settled) settled.SettledCount = list.Count;

        // An army already taken out of the scene (a captured White base) leaves its label and its removal alone.
        if (IsRemoved) return;
        if (BaseCapturedCrowd is null && list.Count == 0)
        {
            GameObject.Destroy(GameObject);
        }
        else if (BaseCapturedCrowd is not null && list.Count == 0 && ObjCrowdInfo is not null)
        {
            ObjCrowdInfo.Transform.Position = BaseCapturedCrowd.Transform.Position;
        }
        UpdateCountText();
    }

    /// <summary>Order-preserving removal of the ball's first place in the list; a ball not in it changes nothing.</summary>
    private static void RemoveFrom(List<Ball> list, Ball ball)
    {
        // By reference: the list's own search asks every ball whether it equals this one.
        var balls = CollectionsMarshal.AsSpan(list);
        for (int i = 0; i < balls.Length; i++)
        {
            if (ReferenceEquals(balls[i], ball))
            {
                list.RemoveAt(i);
                return;
            }
        }
    }

    /// <summary>
    /// The first ball's box collider on, every other ball's off. After the last removal only the first ball's was
    /// on; the <paramref name="unsettled"/> balls added since then may be in any state. Spawns and appends add at
    /// the end and the hand-over of a steered army reverses the whole list, so the settled balls still stand
    /// together, in order or reversed: the balls added since, and the settled balls' first one, lie within
    /// <paramref name="unsettled"/> + 1 places of either end, and only those places need setting.
    /// </summary>
    private static void ResetBoxColliders(List<Ball> list, int unsettled)
    {
        var balls = CollectionsMarshal.AsSpan(list);
        int n = balls.Length;
        if (n == 0) return;
        int reach = Math.Min(n, unsettled + 1);
        balls[0].OnBoxCollider();
        for (int i = 1; i < reach; i++) balls[i].OffBoxCollider();
        for (int i = Math.Max(reach, n - reach); i < n; i++) balls[i].OffBoxCollider();
    }

    public void UpdateCrowdInfo()
    {
        if (ObjCrowdInfo is null) return;
        var label = ObjCrowdInfo.Transform;
        float height = BallController?.UponCrowdInfoObj ?? 0f;
        if (ListThrongle.Count > 0) label.Position = FirstBallPos + new Vector3(0, height, 0);
        else if (BaseCapturedCrowd is not null) label.Position = BaseCapturedCrowd.Transform.Position + new Vector3(0, height, 0);

        if (SceneController.instance?.MainCamera is { } camera)
        {
            label.LookAt(camera.Transform.Position);
            label.Rotate(Vector3.UnitY, 180f, Space.Self);
        }
    }

    private void UpdateCountText()
    {
        int count = ListThrongle.Count;
        if (count == shownCount || TextCountCrowd is null) return;
        shownCount = count;
        TextCountCrowd.Text = CountText(count);
    }

    private const int CachedCounts = 10000;
    private static readonly string?[] countTexts = new string?[CachedCounts];

    /// <summary>Decimal text of a count; the common ones are made once and reused, so labels do not churn strings.</summary>
    internal static string CountText(int count)
    {
        if ((uint)count >= CachedCounts) return count.ToString(CultureInfo.InvariantCulture);
        return countTexts[count] ??= count.ToString(CultureInfo.InvariantCulture);
    }
}
