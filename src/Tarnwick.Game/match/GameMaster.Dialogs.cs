using Tarnwick.Engine.Core;
using Tarnwick.Engine.Input;
using Tarnwick.Engine.UI;
using Tarnwick.Game.board;
using Tarnwick.Game.frontend;
using Tarnwick.Game.progress;

namespace Tarnwick.Game.match;

// The in-game dialogs: pause, shop, the confirmation and the high score over the pause panel,
// the new-enemy notice, the treasure-hunt welcome and the help pages, with the back key's chain.
// Each toggle opens its dialog when it is closed and closes it when it is open.
public sealed partial class GameMaster
{
    /// <summary>The panels, set by the scene; each carries its <see cref="Dialog"/>.</summary>
    public Dialog? pause, shop, confirm, highScore, beward, welcomeMiniGame, help;

    public bool isPause, isShop, isConfirm, isHighScore, isShowBeward, isWelcome;

    /// <summary>The shared dark backdrop behind the panels.</summary>
    public UIImage? blackBG;

    /// <summary>Titles of the new-enemy notice: 0 blue ships, 1 the sea monster, 2 ghost ships.</summary>
    public string[] beWards = [];

    /// <summary>What each kind of the new-enemy notice does, one sentence each, by the same index.</summary>
    public string[] bewardTexts = [];

    /// <summary>The picture of the kind on the new-enemy notice, by the same index.</summary>
    public string[] bewardSprites = [];

    /// <summary>Which notice (0-2) or the welcome (3) shows.</summary>
    public int typeBeward;

    /// <summary>The ticked and unticked pictures of the do-not-show-again box.</summary>
    public string showAgainSpr = "box_ticked", unShowSprite = "box_unticked";

    /// <summary>What the confirmation's Yes does (restart or menu), set as it opens.</summary>
    private Action? confirmed;

    /// <summary>The confirmation's question, set by the scene.</summary>
    public UIText? confirmText;

    /// <summary>A dialog of the match is open: the board takes no keys then.</summary>
    public bool AnyDialogOpen =>
        isPause || isShop || isConfirm || isHighScore || isShowBeward || isWelcome || (help?.IsOpen ?? false) || MatchEnded;

    private bool TutorialActive => MapLoader.instance?.Tutorial is { ActiveInHierarchy: true };

    /// <summary>The pause panel; opening it stores an endless run. Nothing at all while the tutorial runs.</summary>
    public void ShowPause()
    {
        if (TutorialActive) return;
        Click();
        if (!isPause) SaveData();
        isPause = !isPause;
        World.Log.Info(isPause ? "Paused." : "Resumed.");
        pause?.Show(isPause);
    }

    public void ShowShop()
    {
        Click();
        isShop = !isShop;
        shop?.Show(isShop);
    }

    /// <summary>The confirmation over the pause panel.</summary>
    public void ShowConfirm()
    {
        Click();
        isConfirm = !isConfirm;
        confirm?.Show(isConfirm);
    }

    /// <summary>Asks before <paramref name="action"/> (a restart, the way to the menu): Yes does it, No goes back.</summary>
    public void Confirm(string question, Action action)
    {
        confirmed = action;
        if (confirmText is not null) confirmText.Text = question;
        if (!isConfirm) ShowConfirm();
    }

    /// <summary>The confirmation's Yes.</summary>
    public void ConfirmYes()
    {
        var action = confirmed;
        confirmed = null;
        if (isConfirm)
        {
            isConfirm = false;
            confirm?.Show(false);
        }
        action?.Invoke();
    }

    /// <summary>The high-score panel over the pause panel.</summary>
    public void HighScore()
    {
        Click();
        isHighScore = !isHighScore;
        if (isHighScore) FillHighScores();
        highScore?.Show(isHighScore);
    }

    private void FillHighScores()
    {
        if (highScore is null) return;
        SetText(highScore.GameObject.Find("Endless/Value")?.GetBehaviour<UIText>(), Number(World.Store.GetInt(StaticStrings.HIGHSCORE, 0)));
        SetText(highScore.GameObject.Find("Level/Value")?.GetBehaviour<UIText>(), Number(HighScoreValue));
        SetText(highScore.GameObject.Find("Level/Caption")?.GetBehaviour<UIText>(), "Best on level " + Number(StaticStrings.CURRENTLEVEL));
    }

    /// <summary>The new-enemy notice for kind <paramref name="i"/> (0 blue ships, 1 the sea monster, 2 ghost ships); the argument is ignored on closing.</summary>
    public void ShowBeward(int i)
    {
        isShowBeward = !isShowBeward;
        if (isShowBeward && beward is not null)
        {
            typeBeward = i;
            var panel = beward.GameObject;
            SetText(panel.Find("Title")?.GetBehaviour<UIText>(), At(beWards, i));
            SetText(panel.Find("Text")?.GetBehaviour<UIText>(), At(bewardTexts, i));
            if (panel.Find("Picture")?.GetBehaviour<UIImage>() is { } picture) picture.Sprite = At(bewardSprites, i);
        }
        beward?.Show(isShowBeward);
    }

    /// <summary>The treasure-hunt welcome.</summary>
    public void ShowMiniGameWelcome()
    {
        isWelcome = !isWelcome;
        if (isWelcome) typeBeward = 3;
        welcomeMiniGame?.Show(isWelcome);
    }

    /// <summary>The do-not-show-again box of the open notice or welcome: ticks or unticks it and stores that.</summary>
    public void UnshowAgain()
    {
        Click();
        string key = StaticStrings.UnshowBewardKey(typeBeward);
        var panel = typeBeward == 3 ? welcomeMiniGame : beward;
        var box = panel?.GameObject.Find("NotShowAgain")?.GetBehaviour<UIImage>();
        bool ticked = World.Store.GetInt(key, 0) == 0;
        World.Store.SetInt(key, ticked ? 1 : 0);
        if (box is not null) box.Sprite = ticked ? showAgainSpr : unShowSprite;
    }

    /// <summary>The help pages, from the first.</summary>
    public void ShowHelp()
    {
        Click();
        if (help is null) return;
        help.Open();
        if (help.GameObject.GetBehaviour<Help>() is { } pages)
        {
            pages.i = 0;
            pages.nextPage();
        }
    }

    /// <summary>Closes the help pages (also the back key).</summary>
    public void UnShowHelp()
    {
        Click();
        help?.Close();
    }

    /// <summary>The back key: closes the topmost dialog, in this order, or opens (or closes) the pause panel.</summary>
    private void BackKey()
    {
        if (isShop) ShowShop();
        else if (isConfirm) ShowConfirm();
        else if (isHighScore) HighScore();
        else if (isWelcome) ShowMiniGameWelcome();
        else if (isShowBeward) ShowBeward(0);
        else if (help is { IsOpen: true }) UnShowHelp();
        else ShowPause();
    }

    /// <summary>The desktop's own keys for the dialogs: P for the pause panel, F1 for the help pages.</summary>
    private void DialogShortcuts()
    {
        var input = World.Input;
        bool onlyPauseOrNone = !isShop && !isConfirm && !isHighScore && !isShowBeward && !isWelcome && help is not { IsOpen: true } && !MatchEnded;
        if (input.KeyDown(Key.P) && onlyPauseOrNone) ShowPause();
        else if (input.KeyDown(Key.F1) && onlyPauseOrNone && help is not { IsOpen: true }) ShowHelp();
    }

    private static string At(string[] texts, int i) => i >= 0 && i < texts.Length ? texts[i] : "";
}
