using Korvane;
using Pelmora.Engine;

/// <summary>
/// The tutorial's HUD: the play HUD with the tutorial's own coin count instead of the player's,
/// free hints, and a back button (shown only on a replay) that leaves for the main menu.
/// </summary>
public class TutorialPlayUIController : PlayUIController
{
    public HintController? hintController;
    private bool _listening;

    protected override void StartHud()
    {
        skillButton?.SetUp(null);
        OnCoinChanged(TutorialController.TutorialCoin);
    }

    protected override void OnEnable()
    {
        if (_listening) return;
        TutorialController.OnCoinChanged += OnCoinChanged;
        _listening = true;
        OnCoinChanged(TutorialController.TutorialCoin);
    }

    protected override void OnDisable()
    {
        if (!_listening) return;
        TutorialController.OnCoinChanged -= OnCoinChanged;
        _listening = false;
    }

    protected override void OnDestroy()
    {
        OnDisable();
        base.OnDestroy();
    }

    public override void OnCoinChanged(int coin)
    {
        if (coinText != null) coinText.text = coin.ToString();
    }

    /// <summary>Every hint of the stage, at no cost.</summary>
    public void OnHintButtonClick()
    {
        hintController?.ShowAllHint();
        Sfx.PlayOneShot("uiButton");
    }

    public void OnBackButtonClick()
    {
        gameController?.SetState(GameController.State.Pause);
        ScreenLoader.screenId = ScreenMgr.ScreenId.Empty;
        SceneChanger.FadeChangeSceneOr(SceneNames.MainMenu, SceneNames.Title, null);
        Sfx.PlayOneShot("uiButton");
    }
}
