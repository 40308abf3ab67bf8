using System.Numerics;
using Harrowmeade.Platform;
// The templates are named after what they build; the ball component keeps the tags objects are told apart by.
using BallComponent = Harrowmeade.Game.Ball;

namespace Harrowmeade.Game;

/// <summary>
/// Templates of the battle (ball, big ball, base, platform, army, explosion, coin, visibility sphere), the
/// "Finish" volumes, and the setup that gives the battle's controllers their tuning.
/// </summary>
public static class BattleTemplates
{
    private static readonly Material NeutralMaterial = new("Neutral", new Color(0.7f, 0.7f, 0.72f));
    private static readonly Material CoinMaterial = new("Coin", Color.FromHex("#FFC93C") ?? Color.White);
    private static readonly Material MarkerMaterial = new("SpawnMarker", new Color(1f, 1f, 1f), Shading.Unlit);
    private static readonly Sprite BarSprite = new("CaptureBar", SpriteShape.Square, Color.White);
    private static readonly Sprite BadgeSprite = new("SymbolBadge", SpriteShape.Circle, FactionSymbols.BadgeBackground);

    public static readonly Template Ball = new("Ball", root => BuildBall(root, isBig: false));

    /// <summary>Scale above 1 on every axis: four losses of 0.25 leave a big ball standing.</summary>
    public static readonly Template BigBall = new("BigBall", root => BuildBall(root, isBig: true))
    {
        LocalScale = new Vector3(BattleTuning.BigBallScale),
    };

    private static void BuildBall(GameObject root, bool isBig)
    {
        root.Tag = BallComponent.BallTag;
        // First on the object: every contact and trigger handler looks the ball up, and the search stops at the first match.
        var ball = root.AddComponent<Ball>();
        var body = root.AddComponent<Rigidbody>();
        body.UseGravity = true;
        body.Drag = BattleTuning.BallDrag;
        var sphere = root.AddComponent<SphereCollider>();
        sphere.Radius = BattleTuning.BallRadius;
        sphere.Layer = BattleLayers.Ball;
        var sense = root.AddComponent<BoxCollider>();
        sense.IsTrigger = true;
        sense.Layer = BattleLayers.Sense;
        sense.Size = new Vector3(BattleTuning.SenseBoxSize, 2f, BattleTuning.SenseBoxSize);
        // Only the army's first ball senses; the army switches it on.
        sense.Enabled = false;
        var mesh = root.AddComponent<MeshRenderer>();
        mesh.Mesh = MeshKind.Sphere;
        mesh.Material = NeutralMaterial;
        ball.RigidBody = body;
        ball.MeshRenderer = mesh;
        ball.BoxCollider = sense;
        ball.IsBigBall = isBig;
    }

    public static readonly Template Base = new("Base", root =>
    {
        var volume = root.AddComponent<BoxCollider>();
        volume.IsTrigger = true;
        volume.Layer = BattleLayers.Base;
        volume.Size = new Vector3(BattleTuning.BaseVolumeSize, 3f, BattleTuning.BaseVolumeSize);
        volume.Center = new Vector3(0, 1.5f, 0);

        var padMesh = MeshPart(root.Transform, "Pad", new Vector3(0, 0.02f, 0),
            new Vector3(BattleTuning.BaseVolumeSize - 1f, 0.05f, BattleTuning.BaseVolumeSize - 1f), MeshKind.Cylinder, NeutralMaterial);
        var towerMesh = MeshPart(root.Transform, "Tower", new Vector3(0, 0.8f, 0), new Vector3(0.6f, 1.6f, 0.6f), MeshKind.Cone, NeutralMaterial);

        // A dark disc behind the owner's symbol, made first so that it is drawn first: the symbol would vanish
        // against the pad of its own colour.
        var badge = new GameObject("DefenderBadge", root.Transform);
        badge.Transform.LocalPosition = new Vector3(0, 2.3f, 0);
        var badgeSprite = badge.AddComponent<SpriteRenderer>();
        badgeSprite.Sprite = BadgeSprite;
        badgeSprite.Size = new Vector2(FactionSymbols.BadgeScale, FactionSymbols.BadgeScale);

        var defender = new GameObject("DefenderIndicator", root.Transform);
        defender.Transform.LocalPosition = new Vector3(0, 2.3f, 0);
        var defenderSprite = defender.AddComponent<SpriteRenderer>();
        defenderSprite.Size = new Vector2(1f, 1f);

        var invader = new GameObject("InvaderIndicator", root.Transform);
        invader.Transform.LocalPosition = new Vector3(-1.9f, 3.3f, 0);
        var invaderSprite = invader.AddComponent<SpriteRenderer>();
        invaderSprite.Size = new Vector2(0.6f, 0.6f);

        // The bar grows to the right from its left end as the capture advances.
        var bar = new GameObject("InvaderIndicatorObj", root.Transform);
        bar.Transform.LocalPosition = new Vector3(-1.5f, 3.3f, 0);
        bar.Transform.LocalScale = new Vector3(3f, 1f, 1f);
        var barSprite = bar.AddComponent<SpriteRenderer>();
        barSprite.Sprite = BarSprite;
        barSprite.Size = new Vector2(1f, 0.25f);
        barSprite.Pivot = new Vector2(0f, 0.5f);

        var capture = root.AddComponent<BaseCapture>();
        capture.InvaderIndicatorObj = bar;
        capture.InvaderIndicator = invaderSprite;
        capture.DefenderIndicator = defenderSprite;
        capture.AllRendererssWithMaterials = [padMesh, towerMesh];
    });

    public static readonly Template Platform = new("Platform", root =>
    {
        var platform = root.AddComponent<Platform>();
        var view = root.AddComponent<BoxCollider>();
        view.IsTrigger = true;
        view.Layer = BattleLayers.PlatformView;
        view.Size = new Vector3(BattleTuning.PlatformsSize, 4f, BattleTuning.PlatformsSize);
        view.Center = new Vector3(0, 1f, 0);

        var groundMesh = MeshPart(root.Transform, "Ground", new Vector3(0, -0.5f, 0),
            new Vector3(BattleTuning.PlatformsSize, 1f, BattleTuning.PlatformsSize), MeshKind.Box, NeutralMaterial);
        var floor = groundMesh.GameObject.AddComponent<BoxCollider>();
        floor.Size = Vector3.One;
        floor.Layer = BattleLayers.Ground;

        // Corner posts carry the owner's colour; they have no colliders, so balls roll freely between tiles.
        var parts = new Renderer[4];
        float c = BattleTuning.PlatformsSize * 0.5f - 0.4f;
        for (int i = 0; i < 4; i++)
        {
            parts[i] = MeshPart(root.Transform, "Post", new Vector3(i % 2 == 0 ? -c : c, 0.15f, i < 2 ? -c : c),
                new Vector3(0.4f, 0.3f, 0.4f), MeshKind.Cylinder, NeutralMaterial);
        }

        var baseSpot = new GameObject("BaseCapturePointSpawn", root.Transform);
        baseSpot.Transform.LocalPosition = Vector3.Zero;

        // New balls appear inside the base's volume, so a fresh army counts for its own base.
        var spawn = new GameObject("PointSpawnBalls", root.Transform);
        spawn.Transform.LocalPosition = new Vector3(1.6f, BattleTuning.BallRadius + 0.1f, 1.6f);
        var markerMesh = MeshPart(spawn.Transform, "SpawnMarker", new Vector3(0.2f, -BattleTuning.BallRadius - 0.05f, 0.2f),
            new Vector3(0.8f, 0.04f, 0.8f), MeshKind.Ring, MarkerMaterial);
        var animator = markerMesh.GameObject.AddComponent<Animator>();
        animator.AddState(new Animator.State(Throngle.SpawnAnimationState, 0.25f, static (obj, t) =>
        {
            float pulse = 1f + 0.6f * MathF.Sin(t * MathF.PI);
            obj.Transform.LocalScale = new Vector3(0.8f * pulse, 0.04f, 0.8f * pulse);
        }));

        platform.BaseCapturePointPrefab = Base;
        platform.BaseCapturePointSpawn = baseSpot;
        platform.PointSpawnBalls = spawn;
        platform.AnimPointSpawnBalls = animator;
        platform.Ground = groundMesh;
        platform.AllRenderersWithMaterials = parts;
    });

    public static readonly Template Army = new("Throngle", root =>
    {
        var label = new GameObject("CrowdInfo", root.Transform);
        var badge = new GameObject("FractionBadge", label.Transform);
        badge.Transform.LocalPosition = new Vector3(-0.55f, 0, 0);
        var badgeSprite = badge.AddComponent<SpriteRenderer>();
        badgeSprite.Sprite = BadgeSprite;
        badgeSprite.Size = new Vector2(0.7f * FactionSymbols.BadgeScale, 0.7f * FactionSymbols.BadgeScale);
        var image = new GameObject("FractionImg", label.Transform);
        image.Transform.LocalPosition = new Vector3(-0.55f, 0, 0);
        var imageSprite = image.AddComponent<SpriteRenderer>();
        imageSprite.Size = new Vector2(0.7f, 0.7f);
        var count = new GameObject("Count", label.Transform);
        count.Transform.LocalPosition = new Vector3(0.35f, 0, 0);
        var text = count.AddComponent<WorldText>();
        text.Size = 0.7f;

        var army = root.AddComponent<Throngle>();
        army.ObjCrowdInfo = label;
        army.CrowdFractionImg = imageSprite;
        army.TextCountCrowd = text;
        army.SpawnInterval = BattleTuning.ArmyTemplateSpawnInterval;
    });

    public static readonly Template Explosion = new("Explosion", root =>
    {
        var ps = root.AddComponent<ParticleSystem>();
        ps.BurstCount = BattleTuning.ExplosionBurst;
        ps.Lifetime = BattleTuning.ExplosionLifetime;
        ps.Speed = BattleTuning.ExplosionSpeed;
        ps.ParticleSize = 0.18f;
        ps.Material = NeutralMaterial;
        root.AddComponent<ParticleSystemAutoDestroy>();
    });

    /// <summary>
    /// A coin: a small static solid on the ground beneath its hovering disc (coins are placed 1.5 above the floor,
    /// which a rolling ball would never reach). It carries no <see cref="Coin"/> component: the ball credits the
    /// coin with sound and HUD, and a second handler would pay the same coin twice.
    /// </summary>
    public static readonly Template CoinPickup = new("Coin", root =>
    {
        root.Tag = BallComponent.CoinTag;
        var solid = root.AddComponent<SphereCollider>();
        solid.Radius = 0.35f;
        solid.Center = new Vector3(0, -1.1f, 0);
        solid.Layer = BattleLayers.Coin;
        MeshPart(root.Transform, "Disc", new Vector3(0, -0.9f, 0), new Vector3(0.6f), MeshKind.CoinDisc, CoinMaterial);
    });

    /// <summary>A drawn part of a template: a child object placed and scaled under its parent, with one mesh.</summary>
    public static MeshRenderer MeshPart(Transform parent, string name, Vector3 localPosition, Vector3 localScale, MeshKind mesh, Material material)
    {
        var part = new GameObject(name, parent);
        part.Transform.LocalPosition = localPosition;
        part.Transform.LocalScale = localScale;
        var renderer = part.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = material;
        return renderer;
    }

    /// <summary>
    /// The camera's visibility volume: balls and platforms inside it are drawn and animated. It rides on a kinematic
    /// body because two static volumes are never tested against each other.
    /// </summary>
    public static readonly Template VisibilitySphere = new("VisibilitySphere", root =>
    {
        root.Tag = BallComponent.MainCameraTag;
        var body = root.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        var sphere = root.AddComponent<SphereCollider>();
        sphere.IsTrigger = true;
        sphere.Radius = 1f;
        sphere.Layer = BattleLayers.Visibility;
    });

    /// <summary>
    /// "Finish" volumes: a slab under the whole field and walls far around it, so a ball that falls off leaves play.
    /// They stand around a field of <paramref name="worldSize"/> platforms per side until the world generation fits
    /// them to the world it lays out.
    /// </summary>
    public static FieldBounds CreateFinishVolumes(Transform? parent, int worldSize)
    {
        var holder = new GameObject("FinishVolumes", parent);
        var bounds = holder.AddComponent<FieldBounds>();
        bounds.Floor = Volume("FinishFloor");
        bounds.West = Volume("FinishWest");
        bounds.East = Volume("FinishEast");
        bounds.South = Volume("FinishSouth");
        bounds.North = Volume("FinishNorth");
        bounds.Fit(worldSize, BattleTuning.PlatformsSize);
        return bounds;

        BoxCollider Volume(string name)
        {
            var obj = new GameObject(name, holder.Transform) { Tag = BallComponent.FinishTag };
            var box = obj.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            box.Layer = BattleLayers.Finish;
            return box;
        }
    }

    /// <summary>
    /// The battle's own scene objects under <paramref name="root"/>: palette, spawner and pools, with their tuning,
    /// plus the layer matrix and the Finish volumes. The world and scene controllers get their battle values.
    /// </summary>
    public static void BuildBattle(GameObject root, WorldController? world, SceneController? scene, int worldSize = 100)
    {
        BattleLayers.Configure();
        BattlePalette.AddTo(new GameObject("ColorsFraction", root.Transform));
        AddBallController(new GameObject("BallController", root.Transform));
        AddObjectPooler(new GameObject("ObjectPooler", root.Transform));
        CreateFinishVolumes(root.Transform, worldSize);
        if (world is not null) ApplyTuning(world);
        if (scene is not null) ApplySpawnIntervals(scene);
    }

    public static BallController AddBallController(GameObject owner)
    {
        var bc = owner.AddComponent<BallController>();
        bc.ForceSpeed = BattleTuning.ForceSpeed;
        bc.MaxDistanceBaseCaptureCrowd = BattleTuning.MaxDistanceBaseCaptureCrowd;
        bc.MultipleCountCrowdForAttack = BattleTuning.MultipleCountCrowdForAttack;
        bc.UponCrowdInfoObj = BattleTuning.UponCrowdInfoObj;
        bc.ArrivalHalfSize = BattleTuning.ArrivalHalfSize;
        bc.BaseCrowdCapacity = BattleTuning.BaseCrowdCapacity;
        bc.CoinDetourReach = BattleTuning.CoinDetourReach;
        return bc;
    }

    public static ObjectPooler AddObjectPooler(GameObject owner, int balls = BattleTuning.BallPoolAmount,
        int bigBalls = BattleTuning.BigBallPoolAmount, int explosions = BattleTuning.ExplosionPoolAmount)
    {
        var pooler = owner.AddComponent<ObjectPooler>();
        // A root at the origin: every ball's position is read and written each step, and each parent level adds to that.
        pooler.HierarchyPoolObjects = new GameObject("Pool");
        pooler.objectToPool = Ball;
        pooler.amountToPool = balls;
        pooler.BigBallObjectToPool = BigBall;
        pooler.BigBallAmountToPool = bigBalls;
        pooler.objectParticleToPool = Explosion;
        pooler.amountParticleObjectsToPool = explosions;
        return pooler;
    }

    public static void ApplyTuning(WorldController world)
    {
        world.ThronglePrefab = Army;
        world.CoinPrefab = CoinPickup;
        world.TimeBaseCapture = BattleTuning.TimeBaseCapture;
        world.AmountReducedCaptureTime = BattleTuning.AmountReducedCaptureTime;
        world.AmountReducedSpawnBallsTime = BattleTuning.AmountReducedSpawnBallsTime;
        world.AmountBallSpeedIncreaseNumber = BattleTuning.AmountBallSpeedIncreaseNumber;
        world.ChanceSpawnBigArmyThrongle = BattleTuning.ChanceSpawnBigArmyThrongle;
        world.MinCountBigCrowdArmy = BattleTuning.MinCountBigCrowdArmy;
        world.MaxCountBigCrowdArmy = BattleTuning.MaxCountBigCrowdArmy;
        world.RandomEventMinTime = BattleTuning.RandomEventMinTime;
        world.RandomEventMaxTime = BattleTuning.RandomEventMaxTime;
        world.PermittedLevelArmyCall = BattleTuning.PermittedLevelArmyCall;
    }

    public static void ApplySpawnIntervals(SceneController scene)
    {
        scene.SpawnIntervalPlayerFractionBalls = BattleTuning.SpawnIntervalPlayer;
        scene.SpawnIntervalRedFractionBalls = BattleTuning.SpawnIntervalComputer;
        scene.SpawnIntervalGreenFractionBalls = BattleTuning.SpawnIntervalComputer;
        scene.SpawnIntervalOrangeFractionBalls = BattleTuning.SpawnIntervalComputer;
        scene.SpawnIntervalYellowFractionBalls = BattleTuning.SpawnIntervalComputer;
        scene.SpawnIntervalBlueFractionBalls = BattleTuning.SpawnIntervalComputer;
        scene.SpawnIntervalWhiteFractionBalls = BattleTuning.SpawnIntervalWhite;
    }
}
