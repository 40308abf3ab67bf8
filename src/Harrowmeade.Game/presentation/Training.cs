using System.Globalization;
using Harrowmeade.Platform;
using Harrowmeade.Platform.Widgets;

namespace Harrowmeade.Game;

/// <summary>
/// The tutorial window: pages turned forward and back, one shown at a time. Showing the last page marks the tutorial
/// as seen; turning past it closes the window. The main menu opens it and calls <see cref="Reset"/>.
/// </summary>
public sealed partial class Training : Component, IOnStart
{
    public GameObject[] Pages = [];
    public Label? TextPage;
    public Label? TextHello;
    public Label? TextBasesAndArmies;
    public Label? TextTouchControl;
    public Label? TextBasesCapture;
    public Label? TextEnd;
    public Label? TextAuthor;

    /// <summary>The back button, greyed on the first page; the forward button's caption, which says Done on the last.</summary>
    public Button? ButtonBack;
    public Label? TextNext;

    /// <summary>1-based number of the page shown; 0 before the first page has been shown.</summary>
    public int CurrentPage;

    public void OnStart()
    {
        // The menu's texts are in place by now: its translator applies the language first when the scene starts.
        if (TranslateControllerMenu.instance is { } texts)
        {
            TranslateControllerGame.Show(TextHello, texts.TextHello);
            TranslateControllerGame.Show(TextBasesAndArmies, texts.TextBasesAndArmies);
            TranslateControllerGame.Show(TextTouchControl, texts.TextTouchControl);
            TranslateControllerGame.Show(TextBasesCapture, texts.TextBasesCapture);
            TranslateControllerGame.Show(TextEnd, texts.TextEnd);
            TranslateControllerGame.Show(TextAuthor, texts.TextAuthor);
        }
        CurrentPage = 0;
        NextPage();
    }

    public void NextPage()
    {
        AudioController.instance?.ClickPlay();
        if (CurrentPage > 0) Page(CurrentPage - 1)?.SetActive(false);
        if (CurrentPage >= Pages.Length)
        {
            GameObject.SetActive(false);
            return;
        }
        Page(CurrentPage)?.SetActive(true);
        CurrentPage++;
        if (CurrentPage >= Pages.Length) EndTraining();
        ShowCounter();
    }

    public void BackPage()
    {
        AudioController.instance?.ClickPlay();
        if (CurrentPage <= 1) return;
        Page(CurrentPage - 1)?.SetActive(false);
        CurrentPage--;
        Page(CurrentPage - 1)?.SetActive(true);
        ShowCounter();
    }

    public void Reset()
    {
        CurrentPage = 0;
        NextPage();
    }

    /// <summary>Marks the tutorial as seen; the mark reaches the file with the profile's next save.</summary>
    public void EndTraining()
    {
        if (SaveInfo.instance is { } profile) profile.IsNewGame = false;
    }

    /// <summary>A page left empty in the scene is skipped over silently.</summary>
    private GameObject? Page(int index) => index >= 0 && index < Pages.Length ? Pages[index] : null;

    /// <summary>The page number alone; the buttons say where they lead from this page.</summary>
    private void ShowCounter()
    {
        if (TextPage is not null) TextPage.Text = CurrentPage.ToString(CultureInfo.InvariantCulture);
        if (ButtonBack is not null) ButtonBack.Interactable = CurrentPage > 1;
        if (TextNext is not null && TranslateControllerMenu.instance is { } texts)
        {
            bool last = CurrentPage >= Pages.Length;
            bool russian = LanguageTexts.IsRussian();
            TextNext.Text = last ? (russian ? texts.TextTrainingDoneRus : texts.TextTrainingDoneEng)
                : russian ? texts.TextTrainingNextRus : texts.TextTrainingNextEng;
        }
    }
}
