namespace Harrowmeade.Game;

/// <summary>The battle's tuning values, each with what it does to play. Scene builders copy them into the components.</summary>
public static class BattleTuning
{
    // Field
    /// <summary>Distance between platform centres; ground tiles are this wide, so the field is one seamless floor.</summary>
    public const int PlatformsSize = 10;
    /// <summary>Side of the square base volume: balls within 3 units of the base centre count as inside; neighbours stay 4 apart.</summary>
    public const float BaseVolumeSize = 6f;

    // Balls
    /// <summary>A ball is one unit across: about a hundred fit on a base's square.</summary>
    public const float BallRadius = 0.5f;
    /// <summary>A big ball is 2.2 times as large; eight hits shrink it by 1 and it still stands until the ninth.</summary>
    public const float BigBallScale = 2.2f;
    /// <summary>Side of the first ball's sensing box: an army notices enemy balls within 3 units of its first ball.</summary>
    public const float SenseBoxSize = 6f;
    /// <summary>Base speed: the player's balls cross a platform in under two seconds, computer balls at 1/1.2 of it.</summary>
    public const float ForceSpeed = 6f;

    /// <summary>
    /// How far a ball that no order drives rolls on before it stops: each ball's linear drag is its speed divided by
    /// this, so a ball coasts the same distance at any speed. An attacking army stops steering 8 units from its
    /// target, so its balls come to rest about a unit short of the target's centre, inside its base, instead of
    /// rolling through it and over the field's edge, whether they run at 1 unit a second (the sandbox's slowest) or
    /// 20 (its fastest); defenders that stop steering 6 units out settle at home. Ordered balls get a fresh
    /// velocity every step and lose under 2 % of it to the drag at the game's own speeds.
    /// </summary>
    public const float CoastDistance = 7f;
    /// <summary>Drag of a ball that has no speed yet (before its army gives it one): the template's value.</summary>
    public const float BallDrag = 1f;

    // Army AI
    /// <summary>Reference distance: an attack stops steering 8 units from its target, defenders hold within 6 of home.</summary>
    public const float MaxDistanceBaseCaptureCrowd = 12f;
    /// <summary>An army switches to a newly sensed army only when it has more than twice that army's balls.</summary>
    public const float MultipleCountCrowdForAttack = 2f;
    /// <summary>
    /// When an army sets off on an attack, its balls already within the stop distance of the target get one push
    /// toward it unless their roll would come to rest within this of its centre (along either axis) anyway: the
    /// base volume's half side, so a crowd at home beside its target rolls into it instead of standing still.
    /// </summary>
    public const float ArrivalHalfSize = BaseVolumeSize / 2;
    /// <summary>
    /// Once this many balls of the attackers' faction stand in the target (one layer of unit balls on its 6 x 6
    /// square), attackers send no more balls on: rammed on, the crowds of many armies climb over each other and
    /// spill over the far edge of a base at the field's edge. Below it every ball comes on into the base.
    /// </summary>
    public const int BaseCrowdCapacity = 36;
    /// <summary>
    /// Autoplay's model player leaves its way for a coin at most this far from it (half a platform), when no fight
    /// is on: enough to pick up the coins a player passes by, not so far that the army wanders off its attack.
    /// </summary>
    public const float CoinDetourReach = 5f;
    /// <summary>Height of an army's count label above its first ball.</summary>
    public const float UponCrowdInfoObj = 2.2f;

    // Spawning (seconds between two balls)
    /// <summary>The steered army spawns a third faster than the computers (0.8 against 1.2 s): the army the player leads
    /// is the one that grows into a spearhead, and the spawn upgrade makes it faster still.</summary>
    public const float SpawnIntervalPlayer = 0.8f;
    /// <summary>Coloured computer factions: about one ball a second per base keeps armies readable.</summary>
    public const float SpawnIntervalComputer = 1.2f;
    /// <summary>White never spawns by itself; the value only matters for the big-army event's timing, which ignores it.</summary>
    public const float SpawnIntervalWhite = 1.2f;
    /// <summary>An army of no faction (never generated) falls back to this template value.</summary>
    public const float ArmyTemplateSpawnInterval = 1.5f;
    /// <summary>
    /// The computers never spawn faster than four balls a second per base, however high the level: their interval
    /// shrinks with every five levels and would reach zero at level 240, flooding the field with tens of thousands
    /// of balls within seconds.
    /// </summary>
    public const float MinSpawnIntervalComputer = 0.25f;

    // Capture and upgrades
    /// <summary>A full capture takes 8 seconds of uncontested lead: long enough to send help.</summary>
    public const float TimeBaseCapture = 8f;
    /// <summary>Each capture upgrade adds this much to the player's capture timer per 1/60 s of game time (about a tenth faster).</summary>
    public const float AmountReducedCaptureTime = 0.0015f;
    /// <summary>Each spawn upgrade takes this off the player's interval; every five levels take half of it off the computers'.</summary>
    public const float AmountReducedSpawnBallsTime = 0.05f;
    /// <summary>Each speed upgrade adds this to the player's speed; every five levels add half of it to the computers'.</summary>
    public const float AmountBallSpeedIncreaseNumber = 0.5f;

    // Random events
    /// <summary>Chance per event tick of a big army; a big ball is twice as likely.</summary>
    public const float ChanceSpawnBigArmyThrongle = 0.1f;
    /// <summary>A big army brings 8 to 15 balls at once (White: five times as many).</summary>
    public const int MinCountBigCrowdArmy = 8;
    public const int MaxCountBigCrowdArmy = 16;
    /// <summary>Event ticks come every 20 to 40 seconds (drawn once per match).</summary>
    public const float RandomEventMinTime = 20f;
    public const float RandomEventMaxTime = 40f;
    /// <summary>Big armies start after the first three levels; big balls come from the start.</summary>
    public const int PermittedLevelArmyCall = 3;

    // Pools (initial size and growth step)
    /// <summary>Balls made at scene start; a pool that runs dry grows by the same number.</summary>
    public const int BallPoolAmount = 400;
    /// <summary>Big balls are rare: a handful covers a match.</summary>
    public const int BigBallPoolAmount = 8;
    /// <summary>Explosions are short; this many cover a busy fight on screen.</summary>
    public const int ExplosionPoolAmount = 48;

    // Effects
    /// <summary>An explosion throws this many sparks for about half a second.</summary>
    public const int ExplosionBurst = 14;
    public const float ExplosionLifetime = 0.45f;
    public const float ExplosionSpeed = 4f;
}
