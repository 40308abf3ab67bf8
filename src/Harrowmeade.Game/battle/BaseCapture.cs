using System.Numerics;
using Harrowmeade.Platform;

namespace Harrowmeade.Game;

/// <summary>
/// A base: counts the balls of each faction standing in its volume; the faction with the most balls leads,
/// and a leader that is not the owner captures the base over time. At 100 percent the base changes owner,
/// colour and army.
/// </summary>
public sealed class BaseCapture : Component, IOnCreate, IOnFrame, IOnTriggerBegin, IOnTriggerEnd
{
    public Platform? PlatformBase;
    public Fractions BaseFraction;
    public GameObject? InvaderIndicatorObj;
    public SpriteRenderer? InvaderIndicator;
    public SpriteRenderer? DefenderIndicator;
    public float ScaleInvaderIndicator;
    public Throngle? Throngle;
    public float TimeBaseCapture;
    public float TimeCurrentBaseCapture;
    public int PercentBaseCapture;
    public bool IsCapture;
    // The six counters by faction slot (FactionCounts.Slot), behind the per-colour names.
    private FactionCounts counts;

    public int CountCaptureRedBalls { get => counts[0]; set => counts[0] = value; }
    public int CountCaptureGreenBalls { get => counts[1]; set => counts[1] = value; }
    public int CountCaptureWhiteBalls { get => counts[5]; set => counts[5] = value; }
    public int CountCaptureYellowBalls { get => counts[3]; set => counts[3] = value; }
    public int CountCaptureOrangeBalls { get => counts[2]; set => counts[2] = value; }
    public int CountCaptureBlueBalls { get => counts[4]; set => counts[4] = value; }
    public int MaxNumberBallsCapture;
    public Fractions FractionBaseCapture;
    public Fractions PreviusFractionBaseCapture;
    public ColorsFraction? ColorsFraction;
    public Renderer[] AllRendererssWithMaterials = [];

    /// <summary>The frame rate at which the capture upgrade's step is added once a frame.</summary>
    public const float CaptureBonusFrameRate = 60f;

    public void OnCreate()
    {
        TimeBaseCapture = WorldController.instance?.TimeBaseCapture ?? TimeBaseCapture;
        ColorsFraction = ColorsFraction.instance;
        if (InvaderIndicatorObj is not null) ScaleInvaderIndicator = InvaderIndicatorObj.Transform.LocalScale.X;
        ResetCapture();
    }

    public void ResetCapture()
    {
        PercentBaseCapture = 0;
        if (InvaderIndicatorObj is not null)
        {
            var s = InvaderIndicatorObj.Transform.LocalScale;
            InvaderIndicatorObj.Transform.LocalScale = new Vector3(0, s.Y, s.Z);
        }
    }

    public void OnTriggerBegin(GameObject other)
    {
        // Contacts of one step are delivered after it; a ball killed earlier in the same delivery must not be counted in.
        if (!other.CompareTag(Ball.BallTag) || !other.ActiveInHierarchy) return;
        var ball = other.GetComponent<Ball>();
        if (ball is null || ball.IsCollide) return;
        ball.IsCollide = true;
        ball.CurrentBaseCapture = this;
        CountAdditionFractionBallCapture(ball.FractionBall);
    }

    public void OnTriggerEnd(GameObject other)
    {
        if (!other.CompareTag(Ball.BallTag)) return;
        var ball = other.GetComponent<Ball>();
        // A ball counted in another base that brushes this one on its way must not be counted out here.
        if (ball is null || !ball.IsCollide || ball.CurrentBaseCapture != this) return;
        ball.IsCollide = false;
        ball.CurrentBaseCapture = null;
        CountRemovalFractionBallCapture(ball.FractionBall);
    }

    public void CountAdditionFractionBallCapture(Fractions Fraction)
    {
        Counter(Fraction)++;
        WhatIsFractionCaptureBase();
    }

    public void CountRemovalFractionBallCapture(Fractions Fraction)
    {
        if (FractionBaseCapture == Fraction) MaxNumberBallsCapture--;
        Counter(Fraction)--;
        WhatIsFractionCaptureBase();
    }

    /// <summary>The order in which factions may take the lead.</summary>
    private static readonly Fractions[] LeadOrder =
        [Fractions.Red, Fractions.Green, Fractions.Blue, Fractions.Orange, Fractions.Yellow, Fractions.White];

    /// <summary>The first faction, in a fixed order, with more balls than the leader takes the lead; a tie keeps it.</summary>
    public void WhatIsFractionCaptureBase()
    {
        foreach (var fraction in LeadOrder)
        {
            int count = Counter(fraction);
            if (count <= MaxNumberBallsCapture) continue;
            Lead(fraction, count);
            break;
        }

        SetColorIndicator(InvaderIndicator, FractionBaseCapture);
        IsCapture = FractionBaseCapture != BaseFraction;
        if (FractionBaseCapture != PreviusFractionBaseCapture)
        {
            ResetCapture();
            PreviusFractionBaseCapture = FractionBaseCapture;
        }
    }

    private void Lead(Fractions fraction, int count)
    {
        MaxNumberBallsCapture = count;
        FractionBaseCapture = fraction;
    }

    public void SetColorIndicator(SpriteRenderer? Indicator, Fractions Fraction)
    {
        if (Indicator is null) return;
        var sprite = (ColorsFraction ?? ColorsFraction.instance)?.GetSpriteFraction(Fraction);
        if (sprite is not null) Indicator.Sprite = sprite;
    }

    public void OnFrame()
    {
        if (IsCapture && MaxNumberBallsCapture > 0) Capture();
    }

    public void Capture()
    {
        if (Time.TimeScale <= 0) return;
        TimeCurrentBaseCapture += Time.DeltaTime;
        var world = WorldController.instance;
        // The upgrade's step is what it adds in one frame at the reference frame rate; scaled by the frame's share of
        // that frame it is worth the same per second of game time at any frame rate, time scale or game speed.
        if (world is not null && FractionBaseCapture == world.PlayerFraction)
            TimeCurrentBaseCapture += world.AmountReducedCaptureTime
                * ProfileLimits.UpgradeLevel(SaveInfo.instance?.ReducedCaptureTimeNumber ?? 0, ShopController.MaxLevelReducedCaptureTime)
                * Time.DeltaTime * CaptureBonusFrameRate;

        if (TimeCurrentBaseCapture >= TimeBaseCapture / 100f)
        {
            TimeCurrentBaseCapture = 0;
            PercentBaseCapture++;
            if (InvaderIndicatorObj is not null)
                InvaderIndicatorObj.Transform.LocalScale += new Vector3(ScaleInvaderIndicator / 100f, 0, 0);
        }

        if (PercentBaseCapture < 100)
        {
            if (Throngle is not null) Throngle.IsDefend = PercentBaseCapture >= 25;
        }
        else
        {
            CapturedBase(FractionBaseCapture);
        }
    }

    /// <summary>The change of owner; also gives every generated base its first owner.</summary>
    public void CapturedBase(Fractions Fraction)
    {
        var world = WorldController.instance;
        var scene = SceneController.instance;
        var playerFraction = world?.PlayerFraction ?? Fractions.NoBody;

        if (scene is { IsGameStart: true })
        {
            // Before anything changes: the loss of the player's last base opens the defeat window from here.
            MatchRecorder.Live?.BaseChanged(BaseFraction, Fraction);
            if (Fraction == playerFraction) AudioController.instance?.SelectPlay(Transform.Position);
            else if (BaseFraction == playerFraction && !(Throngle?.IsPlayerControlBall ?? false) && !IsLastOf(playerFraction))
                AudioController.instance?.BaseLostPlay(Transform.Position);
            if (GenerateWorld.instance is { IsGame: true } && HudController.instance?.TextChat is { } chat)
            {
                var palette = ColorsFraction ?? ColorsFraction.instance;
                var texts = TranslateControllerGame.instance;
                chat.Text = string.Concat(
                    chat.Text, "\n- ", texts?.BaseFractionsAre,
                    "<", palette?.GetColorTextFraction(BaseFraction), ">", texts?.GetTextNameFraction(BaseFraction), "</color>",
                    texts?.WasCapturedBy, "</color> ",
                    "<", palette?.GetColorTextFraction(Fraction), ">", texts?.GetTextNameFraction(Fraction), "</color>");
            }
        }

        if (FractionBaseCapture == playerFraction && scene is not null) scene.CapturedBases++;

        IsCapture = false;
        BaseFraction = Fraction;
        ResetCapture();
        ChangeColorsBase();

        var oldArmy = Throngle;
        if (oldArmy is not null)
        {
            if (oldArmy.IsPlayerControlBall) HandOverPlayerArmy(oldArmy);
            oldArmy.BaseCapturedCrowd = null;
            if (oldArmy.IsPlayerControlBall || oldArmy.Fraction == Fractions.White) GameObject.Destroy(oldArmy.GameObject);
        }

        SpawnNewThrongle();
        TimeCurrentBaseCapture = 0;
        world?.UpdateListsBasesFractions();
    }

    /// <summary>
    /// Whether this is the faction's only base. Its loss is the defeat, which sounds on its own; the loss of the base
    /// of the steered army sounds as the army's hand-over.
    /// </summary>
    private bool IsLastOf(Fractions fraction)
    {
        var bases = WorldController.instance?.AllBaseCaptures;
        if (bases is null) return true;
        foreach (var b in bases)
            if (b != this && !b.IsRemoved && b.BaseFraction == fraction) return false;
        return true;
    }

    /// <summary>The steered army's balls join the player's next base, in front of that army's own balls.</summary>
    private static void HandOverPlayerArmy(Throngle oldArmy)
    {
        GenerateWorld.instance?.DeterminateRandomPlayerBase();
        var world = WorldController.instance;
        var next = world?.PlayerBaseCapture?.Throngle;
        var balls = oldArmy.ListThrongle;
        for (int i = balls.Count - 1; i >= 0; i--)
        {
            if (next is not null)
            {
                var ball = balls[i];
                ball.CurrentThrongle = next;
                next.ListThrongle.Add(ball);
                ball.UpdateForceSpeed();
            }
            else
            {
                HudController.instance?.SetWindowDefeat();
            }
        }
        if (next is not null)
        {
            AudioController.instance?.ArmyHandedOverPlay();
            next.ListThrongle.Reverse();
            next.IsPlayerControlBall = true;
            if (SceneController.instance is { } scene) next.SpawnInterval = scene.SpawnIntervalPlayerFractionBalls;
        }
    }

    public void SpawnNewThrongle()
    {
        var world = WorldController.instance;
        if (world?.ThronglePrefab is null) return;
        var armyObject = GameObject.Instantiate(world.ThronglePrefab, Transform.Position, Quaternion.Identity);
        var army = armyObject.GetComponent<Throngle>();
        Throngle = army;
        if (army is null) return;
        army.BaseCapturedCrowd = this;
        army.InitializeThrongle(this);

        if (GenerateWorld.instance is { IsGame: true }
            && FractionBaseCapture == world.PlayerFraction
            && world.GetListBasesFraction(world.PlayerFraction) is { Count: 0 })
        {
            // The player had no base before this capture: the new army takes over the steered list.
            if (BallController.instance is { } spawner) army.ListThrongle = spawner.PlayerBalls;
            army.IsPlayerControlBall = true;
            world.PlayerBaseCapture = this;
            if (SceneController.instance is { } scene) army.SpawnInterval = scene.SpawnIntervalPlayerFractionBalls;
        }
    }

    public void ChangeColorsBase()
    {
        var palette = ColorsFraction ?? ColorsFraction.instance;
        if (palette is not null)
        {
            palette.ChangeColorGroundObject(PlatformBase?.Ground, BaseFraction);
            foreach (var r in AllRendererssWithMaterials) palette.ChangeColorObject(r, BaseFraction);
            if (PlatformBase is not null)
                foreach (var r in PlatformBase.AllRenderersWithMaterials) palette.ChangeColorObject(r, BaseFraction);
        }
        SetColorIndicator(DefenderIndicator, BaseFraction);
    }

    /// <summary>Balls of the faction counted inside.</summary>
    public int CountOf(Fractions fraction) => Counter(fraction);

    private int noFactionCount;

    /// <summary>
    /// The faction's counter among the six; any other value gets a scratch counter that reads 0 and forgets what is
    /// added to it, so a ball of no faction is never counted.
    /// </summary>
    private ref int Counter(Fractions fraction)
    {
        if (FactionCounts.Slot(fraction) is var slot and >= 0) return ref counts[slot];
        noFactionCount = 0;
        return ref noFactionCount;
    }
}
