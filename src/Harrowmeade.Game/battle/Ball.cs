using System.Numerics;
using Harrowmeade.Platform;

namespace Harrowmeade.Game;

/// <summary>
/// One unit of the battle: a rolling body of one faction in one army. It fights other factions on contact,
/// senses nearby balls, is drawn only near the camera and picks up coins for the player.
/// </summary>
public sealed class Ball : Component, IOnCreate, IOnStart, IOnTriggerBegin, IOnTriggerEnd, IOnContactBegin
{
    public const string BallTag = "Ball";
    public const string CoinTag = "Coin";
    public const string MainCameraTag = "MainCamera";
    public const string FinishTag = "Finish";

    public Rigidbody? RigidBody;
    public MeshRenderer? MeshRenderer;
    public BoxCollider? BoxCollider;
    public Fractions FractionBall;
    public bool IsBigBall;
    public int Health;
    public int CountHit;
    public Throngle? CurrentThrongle;
    public BallController? BallController;
    public ColorsFraction? ColorsFraction;
    public BaseCapture? CurrentBaseCapture;
    public bool IsCollide;
    public bool IsVisible;
    public Ball? EnemyBall;
    public float ForceSpeed;

    // Orders read every ball's position each step; going through the object each time costs a memory trip.
    private Transform? body;

    // The ball this one last fought. A ball that died is still in the scene until the step ends and still has
    // contacts waiting in this step's delivery: only the other report of the contact it died in may still count.
    private Ball? lastOpponent;

    public void OnCreate()
    {
        body = Transform;
        ColorsFraction = ColorsFraction.instance;
        CurrentBaseCapture = null;
        OffBallRadiusVisible();
    }

    public void OnStart() => UpdateForceSpeed();

    private bool IsSteered => CurrentThrongle is { IsPlayerControlBall: true };

    /// <summary>Speed from the army kind, the profile's upgrades and the level; fixed until the next call.</summary>
    public void UpdateForceSpeed()
    {
        BallController = BallController.instance;
        float b = BallController?.ForceSpeed ?? 0f;
        ForceSpeed = b;
        var profile = SaveInfo.instance;
        float step = WorldController.instance?.AmountBallSpeedIncreaseNumber ?? 0f;
        bool experimental = profile?.IsExperimentalMode ?? false;
        if (IsSteered)
        {
            ForceSpeed = experimental
                ? profile!.ExperimentalSpeedBalls
                : b + step * ProfileLimits.UpgradeLevel(profile?.BallSpeedIncreaseNumber ?? 0, ShopController.MaxLevelBallSpeedIncreaseNumber);
        }
        else if (experimental)
        {
            ForceSpeed = profile!.ExperimentalEnemySpeed;
        }
        else
        {
            int levelSteps = (profile?.LevelNumber ?? 0) / 5;
            float s = b / 1.2f + step * levelSteps * 0.5f;
            ForceSpeed = s > b * 1.8f ? b * 1.8f : s;
        }
        // The same coast at every speed: a slow ball would stop short of the base it was sent to, a fast one overshoot.
        if (RigidBody is not null && ForceSpeed > 0f) RigidBody.Drag = ForceSpeed / BattleTuning.CoastDistance;
    }

    public void ChangeFraction(Fractions fraction)
    {
        FractionBall = fraction;
        ColorsFraction = ColorsFraction.instance;
        ColorsFraction?.ChangeColorObject(MeshRenderer, fraction);
    }

    /// <summary>Heads for the point; the small downward part keeps the ball pressed to the ground.</summary>
    public void Move(Vector3 MovePos)
    {
        if (RigidBody is null) return;
        var delta = MovePos - (body ?? Transform).Position;
        float length = delta.Length();
        var velocity = length > 0f ? delta * (ForceSpeed / length) : Vector3.Zero;
        velocity.Y -= 1f;
        RigidBody.Velocity = velocity;
    }

    /// <summary>
    /// Sets the ball rolling so that its drag brings it to rest at the point (no faster than its own speed): a
    /// ball close to where it should stop is nudged there instead of being driven through it.
    /// </summary>
    public void RollTo(Vector3 point)
    {
        if (RigidBody is null) return;
        var delta = point - (body ?? Transform).Position;
        delta.Y = 0f;
        var velocity = delta * RigidBody.Drag;
        float speed = velocity.Length();
        if (speed > ForceSpeed && speed > 0f) velocity *= ForceSpeed / speed;
        velocity.Y = RigidBody.Velocity.Y;
        RigidBody.Velocity = velocity;
    }

    public void OnBallRadiusVisible()
    {
        IsVisible = true;
        if (MeshRenderer is not null) MeshRenderer.Enabled = true;
    }

    public void OffBallRadiusVisible()
    {
        if (MeshRenderer is not null) MeshRenderer.Enabled = false;
        IsVisible = false;
    }

    public void OnBoxCollider()
    {
        if (BoxCollider is not null) BoxCollider.Enabled = true;
    }

    public void OffBoxCollider()
    {
        if (BoxCollider is not null) BoxCollider.Enabled = false;
    }

    public void OnTriggerBegin(GameObject other)
    {
        if (other.CompareTag(BallTag))
        {
            var otherBall = other.GetComponent<Ball>();
            EnemyBall = otherBall is not null && otherBall.FractionBall == FractionBall ? null : otherBall;
        }
        else if (other.CompareTag(MainCameraTag))
        {
            OnBallRadiusVisible();
        }
        else if (other.CompareTag(FinishTag))
        {
            lastOpponent = null;
            OffBallRadiusVisible();
            CurrentThrongle?.RemoveBall(this);
            IsCollide = false;
            GameObject.SetActive(false);
        }
    }

    public void OnTriggerEnd(GameObject other)
    {
        if (other.CompareTag(MainCameraTag)) OffBallRadiusVisible();
    }

    public void OnContactBegin(GameObject other)
    {
        if (other.CompareTag(BallTag))
        {
            var otherBall = other.GetComponent<Ball>();
            if (otherBall is null || otherBall.FractionBall == FractionBall) return;
            if (!other.ActiveInHierarchy && otherBall.lastOpponent != this) return;
            lastOpponent = otherBall;
            otherBall.lastOpponent = this;
            if (IsVisible)
            {
                ShowExplosion(FractionBall, Transform.Position);
                ShowExplosion(otherBall.FractionBall, other.Transform.Position);
                AudioController.instance?.KillBallPlay(Transform.Position);
            }
            if (IsSteered && SceneController.instance is { } scene) scene.BallsKilledInGame++;
            otherBall.TakeHit();
            TakeHit();
        }
        else if (other.CompareTag(CoinTag))
        {
            // A coin already taken in this step is still in the scene until the step ends; it must not pay twice.
            if (!IsSteered || !other.ActiveInHierarchy) return;
            AudioController.instance?.CoinPlay(other.Transform.Position);
            if (SaveInfo.instance is { } profile) profile.CoinsPlayerNumber = ProfileLimits.Increment(profile.CoinsPlayerNumber);
            MatchRecorder.Live?.CoinPicked();
            HudController.instance?.UpdateCoinsInfo();
            other.SetActive(false);
            GameObject.Destroy(other);
        }
    }

    private static void ShowExplosion(Fractions fraction, Vector3 position)
    {
        var pooler = ObjectPooler.instance;
        if (pooler is null) return;
        var effect = pooler.GetParticleExplosionObject(fraction);
        effect.Transform.Position = position;
        effect.SetActive(true);
    }

    /// <summary>A big ball with health left loses it on every second hit and shrinks; anything else dies.</summary>
    public void TakeHit()
    {
        if (IsBigBall && Health > 0)
        {
            CountHit++;
            if (CountHit > 1)
            {
                Health--;
                CountHit = 0;
                Transform.LocalScale -= new Vector3(0.25f);
            }
            return;
        }
        OffBallRadiusVisible();
        CurrentThrongle?.RemoveBall(this);
        IsCollide = false;
        IsVisible = false;
        GameObject.SetActive(false);
    }
}
