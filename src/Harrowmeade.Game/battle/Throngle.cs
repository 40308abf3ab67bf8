using System.Globalization;
using System.Numerics;
using Harrowmeade.Platform;

namespace Harrowmeade.Game;

/// <summary>
/// An army: one faction's balls beside one base. It spawns balls on a timer, keeps them in order
/// (the first ball stands for the army: its position and what it senses), shows a count label over it,
/// and each physics step either waits for the player's steering or runs the computer's decision step.
/// </summary>
public sealed class Throngle : Component, IOnCreate, IOnStart, IOnPhysicsStep
{
    /// <summary>A computer army stops spawning at this size; the steered army has no limit.</summary>
    public const int MaxComputerBalls = 999;

    public const string SpawnAnimationState = "AnimSpawnBall";

    public GameObject? ObjCrowdInfo;
    public SpriteRenderer? CrowdFractionImg;
    public WorldText? TextCountCrowd;
    public List<Ball> ListThrongle = new();
    public bool IsPlayerControlBall;
    public BaseCapture? BaseCapturedCrowd;
    public Fractions Fraction;
    public float SpawnInterval;
    public float TimeCurrentSpawnInterval;
    public BaseCapture? TargetBase;
    public Throngle? TargetAttack;
    public int BallsCountForAttackBase;
    public bool IsMinCountBallsForAttackReached;
    public Vector3 FirstBallPos;
    public bool AttackBlock;
    public bool IsDefend;
    public BallController? BallController;
    public bool IsStartMovePlayer;

    private int shownCount = -1;

    public void OnCreate()
    {
        ListThrongle = new List<Ball>();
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
        switch (Fraction)
        {
            case Fractions.Red: SpawnInterval = scene.SpawnIntervalRedFractionBalls; break;
            case Fractions.Green: SpawnInterval = scene.SpawnIntervalGreenFractionBalls; break;
            case Fractions.Orange: SpawnInterval = scene.SpawnIntervalOrangeFractionBalls; break;
            case Fractions.Yellow: SpawnInterval = scene.SpawnIntervalYellowFractionBalls; break;
            case Fractions.Blue: SpawnInterval = scene.SpawnIntervalBlueFractionBalls; break;
            case Fractions.White: SpawnInterval = scene.SpawnIntervalWhiteFractionBalls; break;
        }
    }

    public void OnStart()
    {
        ChangeTargetBaseCapture();

        var profile = SaveInfo.instance;
        float reduction = WorldController.instance?.AmountReducedSpawnBallsTime ?? 0f;
        if (IsPlayerControlBall)
        {
            if (profile is { IsExperimentalMode: true }) SpawnInterval = profile.ExperimentalTimeSpawnBalls;
            else SpawnInterval -= reduction * (profile?.ReducedSpawnBallsTimeNumber ?? 0);
        }
        else
        {
            SpawnInterval -= 0.5f * reduction * ((profile?.LevelNumber ?? 0) / 5);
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
            // In autoplay the steered army thinks for itself like any computer army.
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
        if (IsPlayerControlBall) BallController?.PlayerBalls.Remove(Ball);
        ListThrongle.Remove(Ball);

        var list = ListThrongle;
        for (int i = 0; i < list.Count; i++)
        {
            if (i == 0) list[i].OnBoxCollider();
            else list[i].OffBoxCollider();
        }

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

    // ---- Computer army: the decision step and its parts ----

    private float ReferenceDistance => BallController?.MaxDistanceBaseCaptureCrowd ?? 0f;

    /// <summary>Gathering, attacking or defending from the army's size, then the base behaviour, then the chase.</summary>
    public void DecisionStep()
    {
        int n = ListThrongle.Count;
        var home = BaseCapturedCrowd;
        if (home is not null && n >= BallsCountForAttackBase)
        {
            IsDefend = false;
            IsMinCountBallsForAttackReached = true;
        }
        else if (home is not null && IsMinCountBallsForAttackReached && n < BallsCountForAttackBase / 2)
        {
            IsDefend = true;
            IsMinCountBallsForAttackReached = false;
        }

        if (home is null || (IsMinCountBallsForAttackReached && !IsDefend)) BaseAttackIntelligence();
        else BaseDefendIntelligence();

        if (!AttackBlock) AttackIntelligence();
    }

    public void BaseAttackIntelligence()
    {
        var home = BaseCapturedCrowd;
        if (home is not null && (TargetBase is null || TargetBase.BaseFraction == Fraction)) ChangeTargetBaseCapture();

        var target = TargetBase;
        if (home is not null && target is not null
            && Vector3.Distance(FirstBallPos, target.Transform.Position) < ReferenceDistance / 1.5f)
        {
            // Close enough: the balls roll on into the base, and the army may turn on enemies near it.
            AttackBlock = false;
            return;
        }
        AttackBlock = true;
        if (target is not null) MoveAll(target.Transform.Position);
    }

    public void BaseDefendIntelligence()
    {
        var home = BaseCapturedCrowd;
        if (home is null) return;
        var homePos = home.Transform.Position;
        if (Vector3.Distance(homePos, FirstBallPos) < ReferenceDistance * 0.5f)
        {
            AttackBlock = false;
            return;
        }
        AttackBlock = true;
        MoveAll(homePos);
    }

    public void AttackIntelligence()
    {
        if (ListThrongle.Count == 0) return;
        var first = ListThrongle[0];
        var enemy = first.EnemyBall;
        float d = ReferenceDistance;

        if (TargetAttack is null || enemy is null)
        {
            if (enemy is null)
            {
                TargetAttack = null;
                first.EnemyBall = null;
                return;
            }
            TargetAttack = enemy.CurrentThrongle;
        }

        if (TargetAttack is null || TargetAttack.ListThrongle.Count == 0)
        {
            TargetAttack = null;
            first.EnemyBall = null;
            return;
        }

        // A newly sensed army replaces the present one only when it is clearly weaker, or when defending.
        var sensedArmy = enemy.CurrentThrongle;
        if (sensedArmy is not null)
        {
            int n = ListThrongle.Count;
            int m = sensedArmy.ListThrongle.Count;
            var ratio = BallController?.MultipleCountCrowdForAttack ?? 0f;
            if (ratio * m < n || IsDefend) TargetAttack = sensedArmy;
        }

        if (TargetAttack.IsRemoved || TargetAttack.ListThrongle.Count == 0)
        {
            TargetAttack = null;
            return;
        }

        var p = TargetAttack.ListThrongle[0].Transform.Position;
        var q = first.Transform.Position;
        var target = TargetBase;
        var home = BaseCapturedCrowd;
        bool inReach = Vector3.Distance(q, p) < d * 0.5f
            || (target is not null && Vector3.Distance(target.Transform.Position, q) < d * 0.5f)
            || IsDefend;
        if (!inReach)
        {
            TargetAttack = null;
            first.EnemyBall = null;
            return;
        }

        if (!IsDefend && target is not null && Vector3.Distance(p, target.Transform.Position) < d * 0.5f)
        {
            MoveAll(p);
            return;
        }
        if (home is not null && Vector3.Distance(p, home.Transform.Position) < d * 0.5f) MoveAll(p);
    }

    /// <summary>Picks the nearest base of a random enemy faction; keeps the old target when the match is over.</summary>
    public void ChangeTargetBaseCapture()
    {
        var world = WorldController.instance;
        if (world is null || world.AllBaseCaptures.Count == 0) return;
        var bases = world.GetRandomListBasesFraction(Fraction);
        if (bases is null || bases.Count == 0) return;

        var from = BaseCapturedCrowd is not null ? BaseCapturedCrowd.Transform.Position : FirstBallPos;
        BaseCapture? nearest = null;
        float best = float.PositiveInfinity;
        for (int i = 0; i < bases.Count; i++)
        {
            float dist = Vector3.Distance(from, bases[i].Transform.Position);
            if (dist < best)
            {
                best = dist;
                nearest = bases[i];
            }
        }
        TargetBase = nearest;
    }

    private void MoveAll(Vector3 point)
    {
        var spawner = BallController ?? BallController.instance;
        spawner?.MoveAllBalls(point, this);
    }

    // ---- Count label ----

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
