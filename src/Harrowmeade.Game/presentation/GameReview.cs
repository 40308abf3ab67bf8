using Harrowmeade.Platform;
using Harrowmeade.Platform.Widgets;

namespace Harrowmeade.Game;

/// <summary>
/// The five-star rating window. One rating is taken: 1 to 3 stars close the window, 4 or 5 offer the store page.
/// Either way the profile remembers that the player has rated, and the window is not offered again. Closed unrated,
/// it remembers the level (in the display settings, outside the save file) and waits for the next fifth level.
/// </summary>
public sealed partial class GameReview : Component
{
    /// <summary>The game's page in the phone's store application.</summary>
    public const string StoreLink = "market://details?id=" + PackageId;

    /// <summary>The same page on the web, for a desktop where no store application exists.</summary>
    public const string StoreWebLink = "https://play.google.com/store/apps/details?id=" + PackageId;

    public const string PackageId = "com.quintavel.harrowmeade";

    /// <summary>Carried by the stars from the scene; the code does not read it.</summary>
    public Sprite? DisabledStar;
    public Sprite? EnabledStar;
    public Image? Star1;
    public Image? Star2;
    public Image? Star3;
    public Image? Star4;
    public Image? Star5;
    public GameObject? ButtonReview;

    /// <summary>The question under the heading; the store page's address takes its place when no program could open the page.</summary>
    public GameObject? Question;
    public GameObject? StoreAddress;

    public void ReviewHandle(int rate)
    {
        if (rate is >= 1 and <= 5)
        {
            var stars = Stars();
            for (int i = 0; i < rate; i++)
            {
                if (stars[i] is { } star) star.Sprite = EnabledStar;
            }
            if (rate <= 3) GameObject.SetActive(false);
            else ButtonReview?.SetActive(true);
        }
        foreach (var star in Stars()) StopTaking(star);
        if (SaveInfo.instance is { } profile) profile.IsReview = true;
    }

    /// <summary>
    /// Opens the store page (the phone's store application, or the web page where there is none) and closes the window.
    /// Should no program take the link, now or when the opener finds out, the window comes back with the address.
    /// </summary>
    public void OpenInGooglePlay()
    {
        int failuresBefore = Application.FailedUrlOpens;
        Application.OpenUrl(Application.IsMobilePlatform ? StoreLink : StoreWebLink);
        GameObject.SetActive(false);
        HudController.instance?.WatchStoreLink(failuresBefore);
    }

    /// <summary>The window again, with the page's web address where the question was, for the player to open by hand.</summary>
    public void ShowStoreAddress()
    {
        GameObject.SetActive(true);
        Question?.SetActive(false);
        StoreAddress?.SetActive(true);
    }

    /// <summary>Closed without a rating (its cross, Esc): not asked again before the next fifth level.</summary>
    public void Close()
    {
        if (SaveInfo.instance is { IsReview: false } profile) DisplaySettings.ReviewClosedAtLevel = profile.LevelNumber;
        GameObject.SetActive(false);
    }

    private Image?[] Stars() => [Star1, Star2, Star3, Star4, Star5];

    /// <summary>A star takes touches through the button on its object; both stop reacting.</summary>
    private static void StopTaking(Image? star)
    {
        if (star is null) return;
        star.RaycastTarget = false;
        if (star.GetComponent<Button>() is { } button) button.Interactable = false;
    }
}
