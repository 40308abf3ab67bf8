namespace Harrowmeade.Game;

/// <summary>
/// The game's sounds, one row each: the scenes build a source for every row they are listed in, and the synthesiser
/// makes each row's clips with its generator, at its length, balanced to its loudness. Adding a sound is a row here
/// and a generator in <see cref="SoundSynth"/> (and a name below when code asks for it).
/// </summary>
public static class SoundNames
{
    public const string MenuMusic = "BackGroundMenuMusic";
    public const string KillBall = "KillBall";
    public const string WinLevel = "WinLevel";
    public const string Fail = "Fail";
    public const string Coin = "Coin";
    public const string EventArmy = "EventArmy";
    public const string Select = "Select";
    public const string Purchase = "Purchase";
    public const string Click = "Click";
    public const string Success = "Success";
    public const string UnderAttack = "UnderAttack";
    public const string Defeat = "Defeat";
    public const string BaseLost = "BaseLost";
    public const string ArmyHandedOver = "ArmyHandedOver";
    public const string BossLevel = "BossLevel";

    /// <summary>
    /// Peaks of the sounds of a fight: kills come many a second and the stings of captures, losses and alerts fall
    /// together in a big battle, so these leave room for each other (two stings and a pile-up of kills stay near 0.6).
    /// </summary>
    private const float BattlePeak = 0.2f, KillPeak = 0.18f;

    // Loudness: the rarer a sound and the more it means, the louder. A victory stands above everything; kills, a dozen
    // a second in a fight, sit under the music; an alert that asks the player to look away from his fight stands
    // well above a coin.
    public static readonly SoundRow[] Table =
    [
        //  name                generator                seconds  loudness  scenes
        new(MenuMusic,      SoundSynth.Music,           40f,     -26.5f,   SoundScenes.Menu) { Loop = true },
        // Four bodies and noises, 1-2 dB apart, and a pitch 6 % up or down: a burst sounds like a skirmish.
        new(KillBall,       SoundSynth.Kill,            0.12f,   -29.5f,   SoundScenes.Both) { VariantDb = [0, -1.5f, 1f, -1f], PitchVariation = 0.06f, PeakCap = KillPeak },
        new(WinLevel,       SoundSynth.Win,             1.9f,    -18f,     SoundScenes.Both),
        // The refusal of a purchase (and the menu backdrop's defeat): short, because it answers a click.
        new(Fail,           SoundSynth.Fail,            0.45f,   -21f,     SoundScenes.Both),
        new(Coin,           SoundSynth.Coin,            0.36f,   -25f,     SoundScenes.Both) { PeakCap = BattlePeak },
        new(EventArmy,      SoundSynth.EventArmy,       1.05f,   -22.5f,   SoundScenes.Both) { PeakCap = BattlePeak },
        new(Select,         SoundSynth.Select,          0.6f,    -23.5f,   SoundScenes.Both) { PeakCap = BattlePeak },
        new(Purchase,       SoundSynth.Purchase,        0.55f,   -23f,     SoundScenes.Both),
        new(Click,          SoundSynth.Click,           0.035f,  -26f,     SoundScenes.Both) { VariantDb = [0, -1f, -2f] },
        new(Success,        SoundSynth.Success,         0.75f,   -21f,     SoundScenes.Both),
        new(UnderAttack,    SoundSynth.UnderAttack,     0.4f,    -18.5f,   SoundScenes.Game) { PeakCap = BattlePeak },
        // A lost match: longer and lower than the refusal, and heard as an ending.
        new(Defeat,         SoundSynth.Defeat,          1.5f,    -19f,     SoundScenes.Game),
        // A front that falls base after base rings once, not at every base.
        new(BaseLost,       SoundSynth.BaseLost,        0.5f,    -22.5f,   SoundScenes.Game) { Spacing = 4f, PeakCap = BattlePeak },
        new(ArmyHandedOver, SoundSynth.ArmyHandedOver,  0.45f,   -22f,     SoundScenes.Game) { PeakCap = BattlePeak },
        new(BossLevel,      SoundSynth.BossLevel,       1.6f,    -19f,     SoundScenes.Game),
    ];

    /// <summary>Every sound's name, in the table's order.</summary>
    public static readonly string[] All = [.. Table.Select(r => r.Name)];

    /// <summary>The nine effects every scene has, in the order the audio controller declares their sources.</summary>
    public static readonly string[] Effects = [KillBall, WinLevel, Fail, Coin, EventArmy, Select, Purchase, Click, Success];

    public static SoundRow Row(string name) =>
        Array.Find(Table, r => r.Name == name) ?? throw new ArgumentException("unknown sound: " + name, nameof(name));
}
