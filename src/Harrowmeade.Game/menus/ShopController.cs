using System.Globalization;
using Harrowmeade.Platform;
using Harrowmeade.Platform.Widgets;

namespace Harrowmeade.Game;

/// <summary>
/// The upgrade shop: three permanent upgrades bought with coins, each dearer by a common factor with every level.
/// Capture stops at level 10, spawning and ball speed at 20. A refusal (too few coins, or the top level) only sounds.
/// </summary>
public sealed partial class ShopController : Component, IOnStart
{
    public static ShopController? instance;

    public const int MaxLevelReducedCaptureTime = 10;
    public const int MaxLevelReducedSpawnBallsTime = 20;
    public const int MaxLevelBallSpeedIncreaseNumber = 20;
    public const string AnimPurchase = "AnimPurchase";

    /// <summary>
    /// Used both to rebuild prices at start and to raise them after a purchase, so the two agree
    /// only while it stays unchanged.
    /// </summary>
    public float MultiplierPrice;
    /// <summary>
    /// The three prices hold the base price until OnStart, and from then on the cost of the next
    /// level.
    /// </summary>
    public int PriceAmountReducedCaptureTime;
    public int PriceAmountReducedSpawnBallsTime;
    public int PriceAmountBallSpeedIncreaseNumber;
    /// <summary>
    /// Working copies of the profile's counters; the cap checks and labels read these, so a
    /// purchase must raise both.
    /// </summary>
    public int LevelReducedCaptureTime;
    public int LevelReducedSpawnBallsTime;
    public int LevelBallSpeedIncreaseNumber;
    public Label? TextLevelReducedCaptureTime, TextPriceAmountReducedCaptureTime;
    public Label? TextLevelReducedSpawnBallsTime, TextPriceAmountReducedSpawnBallsTime;
    public Label? TextLevelBallSpeedIncreaseNumber, TextPriceBallSpeedIncreaseNumber;
    public Animator? AnimPriceAmountReducedCaptureTime, AnimPriceAmountReducedSpawnBallsTime, AnimPriceBallSpeedIncreaseNumber;

    /// <summary>One price step: the factor applied in 32-bit float arithmetic, the product truncated toward zero.</summary>
    public static int NextPrice(int price, float multiplier) => (int)(multiplier * price);

    /// <summary>The highest level of any upgrade: past it no price is ever shown or paid.</summary>
    public const int MaxUpgradeLevel = 20;

    /// <summary>
    /// The price after <paramref name="levels"/> levels bought, starting from the base price. Each step truncates,
    /// so the prices are the steps themselves (100, 150, 225, 337, 505 …), not a power of the factor; the levels
    /// are bounded by the highest upgrade level, so a damaged profile's billions of levels cost twenty steps at most.
    /// </summary>
    public static int PriceAfter(int basePrice, float multiplier, int levels)
    {
        int price = basePrice;
        for (int i = Math.Clamp(levels, 0, MaxUpgradeLevel); i > 0; i--) price = NextPrice(price, multiplier);
        return price;
    }

    public void OnStart()
    {
        instance = StaticState.Publish(this, static () => instance = null);
        var profile = SaveInfo.instance;
        LevelReducedSpawnBallsTime = ProfileLimits.UpgradeLevel(profile?.ReducedSpawnBallsTimeNumber ?? 0, MaxLevelReducedSpawnBallsTime);
        LevelBallSpeedIncreaseNumber = ProfileLimits.UpgradeLevel(profile?.BallSpeedIncreaseNumber ?? 0, MaxLevelBallSpeedIncreaseNumber);
        LevelReducedCaptureTime = ProfileLimits.UpgradeLevel(profile?.ReducedCaptureTimeNumber ?? 0, MaxLevelReducedCaptureTime);
        if (LevelReducedCaptureTime >= 1) PriceAmountReducedCaptureTime = PriceAfter(PriceAmountReducedCaptureTime, MultiplierPrice, LevelReducedCaptureTime);
        if (LevelReducedSpawnBallsTime >= 1) PriceAmountReducedSpawnBallsTime = PriceAfter(PriceAmountReducedSpawnBallsTime, MultiplierPrice, LevelReducedSpawnBallsTime);
        if (LevelBallSpeedIncreaseNumber >= 1) PriceAmountBallSpeedIncreaseNumber = PriceAfter(PriceAmountBallSpeedIncreaseNumber, MultiplierPrice, LevelBallSpeedIncreaseNumber);
        UpdateTexts();
    }

    /// <summary>
    /// The price is charged before it is raised, so the label then shows the cost of the following
    /// level.
    /// </summary>
    public void ReducedCaptureTimeNumber()
    {
        if (!TryPay(PriceAmountReducedCaptureTime, LevelReducedCaptureTime, MaxLevelReducedCaptureTime, out var profile)) return;
        profile.ReducedCaptureTimeNumber++;
        PriceAmountReducedCaptureTime = NextPrice(PriceAmountReducedCaptureTime, MultiplierPrice);
        LevelReducedCaptureTime++;
        AnimPriceAmountReducedCaptureTime?.Play(AnimPurchase);
        UpdateTexts();
    }

    public void ReducedSpawnBallsTime()
    {
        if (!TryPay(PriceAmountReducedSpawnBallsTime, LevelReducedSpawnBallsTime, MaxLevelReducedSpawnBallsTime, out var profile)) return;
        profile.ReducedSpawnBallsTimeNumber++;
        PriceAmountReducedSpawnBallsTime = NextPrice(PriceAmountReducedSpawnBallsTime, MultiplierPrice);
        LevelReducedSpawnBallsTime++;
        AnimPriceAmountReducedSpawnBallsTime?.Play(AnimPurchase);
        UpdateTexts();
    }

    /// <summary>
    /// Performs a purchase; the profile member of the same name is the counter it raises.
    /// </summary>
    public void BallSpeedIncreaseNumber()
    {
        if (!TryPay(PriceAmountBallSpeedIncreaseNumber, LevelBallSpeedIncreaseNumber, MaxLevelBallSpeedIncreaseNumber, out var profile)) return;
        profile.BallSpeedIncreaseNumber++;
        PriceAmountBallSpeedIncreaseNumber = NextPrice(PriceAmountBallSpeedIncreaseNumber, MultiplierPrice);
        LevelBallSpeedIncreaseNumber++;
        AnimPriceBallSpeedIncreaseNumber?.Play(AnimPurchase);
        UpdateTexts();
    }

    /// <summary>Refuses with the fail sound, or sounds the purchase and takes the coins.</summary>
    private static bool TryPay(int price, int level, int maxLevel, out SaveInfo profile)
    {
        // May be null when the result is false, so callers use it only after true.
        profile = SaveInfo.instance!;
        // Coins equal to the price are enough and leave 0. The null test must come first, as the
        // next one reads the profile.
        if (profile is null || profile.CoinsPlayerNumber < price || level >= maxLevel)
        {
            AudioController.instance?.FailPlay();
            return false;
        }
        AudioController.instance?.PurchasePlay();
        profile.CoinsPlayerNumber -= price;
        return true;
    }

    public void UpdateTexts()
    {
        Show(TextLevelBallSpeedIncreaseNumber, TextPriceBallSpeedIncreaseNumber, LevelBallSpeedIncreaseNumber, MaxLevelBallSpeedIncreaseNumber, PriceAmountBallSpeedIncreaseNumber);
        Show(TextLevelReducedCaptureTime, TextPriceAmountReducedCaptureTime, LevelReducedCaptureTime, MaxLevelReducedCaptureTime, PriceAmountReducedCaptureTime);
        Show(TextLevelReducedSpawnBallsTime, TextPriceAmountReducedSpawnBallsTime, LevelReducedSpawnBallsTime, MaxLevelReducedSpawnBallsTime, PriceAmountReducedSpawnBallsTime);
    }

    private static void Show(Label? levelLabel, Label? priceLabel, int level, int maxLevel, int price)
    {
        bool max = level >= maxLevel;
        string word = TranslateControllerMenu.instance?.TextMax ?? string.Empty;
        if (levelLabel is not null) levelLabel.Text = max ? word : level.ToString(CultureInfo.InvariantCulture);
        if (priceLabel is not null) priceLabel.Text = max ? word : NumberText.Grouped(price);
    }
}
