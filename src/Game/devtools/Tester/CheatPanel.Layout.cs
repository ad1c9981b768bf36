/*
 * Builds the tester panel's scene objects in code from four static row tables, one per tab. Build
 * runs on a new root and its CheatPanel, makes the card, then fills the panel's fields with the
 * tabs, pages, status line and reset question it creates. Page turns a table into captions, inputs
 * and buttons and registers each input by name, which is how the panel's action code later reads
 * the typed text. The pages and the question come out hidden; the panel's OnStart then shows the
 * Level page, so Build has to have filled the fields before that.
 */
using System.Numerics;
using Quorvel.Engine;
using Quorvel.Engine.UI;
using Quorvel.Game;
using K = DevPanelKit;

/// <summary>
/// The tester panel's template: the panel with its ribbon and close button, the four tab buttons, one page of
/// rows per tab (a caption, the input when the action takes one, the action's button), the status line and the
/// question before all data is erased.
/// </summary>
public sealed partial class CheatPanel
{
    public static readonly Vector2 PanelSize = new(1000f, 1700f);
    public const float PanelY = -40f;
    /// <summary>
    /// Tabs are 110 high, so their lower edge is at 605, 35 above the top of the first row (520
    /// plus half of its 100).
    /// </summary>
    public const float TabY = 660f;
    public const float FirstRowY = 520f;
    /// <summary>
    /// Rows are 100 high, which leaves a gap of 15 between neighbours.
    /// </summary>
    public const float RowStep = 115f;

    /// <summary>One row of a tab: its caption, the action's button (name and text), the input (name and hint) when it takes one.</summary>
    private sealed record Row(string Caption, string Button, string ButtonText, Action<CheatPanel> Act, string? Input = null, string Hint = "");

    /// <summary>
    /// Array order is screen order, top to bottom. The tables are static and shared by every panel,
    /// so an action gets its panel as an argument instead of holding one.
    /// </summary>
    private static readonly Row[] LevelRows =
    [
        new("Go to level", "xlevelMoveBtn", "Go", p => p.MoveNLevels(), "xlevelMoveInputField", "Level"),
        new("Pass this level", "nextMoveBtn", "Pass", p => p.MoveNextLevels()),
        new("Erase all data", "resetMoveBtn", "Erase...", p => p.ResetLevels()),
        new("AB test set", "levelAB_TestModeBtn", "Enter", p => p.EnterLevelAB_TestMode(), "levelAB_TestModeKeyInputField", "Key"),
        new("Testing level", "levelTestModeBtn", "Download", p => p.EnterLevelTestMode()),
        new("Beta tests", "betaTestsBtn", "Download", p => p.EnterBetaTestMode()),
        new("Ready for prod", "readyForProdBtn", "Download", p => p.EnterReadyForProdTestMode()),
    ];

    /// <summary>
    /// With eleven rows this is the longest page: the last row sits at 520 - 10 * 115 = -630 and
    /// ends at -680. A twelfth, at -745, would run into the status line, whose top edge is at -730.
    /// </summary>
    private static readonly Row[] EconomyRows =
    [
        new("Coins", "updateCoinBtn", "Set", p => p.UpdateCoins(), "updateCoinInputField", "Coins"),
        new("Hearts", "updateHeartsBtn", "Set", p => p.UpdateHearts(), "updateHeartsInputField", "Hearts"),
        new("Unlimited hearts", "heartTimerBtn", "Set", p => p.UpdateHeartsTimer(), "heartTimerInputField", "Minutes"),
        new("Minutes per heart", "updateHeartsDurationBtn", "Set", p => p.UpdateHeartsDuration(), "updateHeartsDurationInputField", "0.5"),
        new("Extra slot", "updatePregameBoosterPlus1", "Set", p => p.UpdatePregameBoosterPlus1(), "updatePregameBoosterPlus1InputField", "Count"),
        new("Booster 2", "updateBooster2Btn", "Set", p => p.UpdateBooster2(), "updateBooster2InputField", "Count"),
        new("Booster 3", "updateBooster3Btn", "Set", p => p.UpdateBooster3(), "updateBooster3InputField", "Count"),
        new("Undo", "updateUndoBoosterBtn", "Set", p => p.UpdateUndoBooster(), "updateUndoBoosterInputField", "Count"),
        new("Return 3", "updateReturnBoosterBtn", "Set", p => p.UpdateReturn3Booster(), "updateReturnBoosterInputField", "Count"),
        new("Magnet", "updateMagnetBoosterBtn", "Set", p => p.UpdateMagnetBooster(), "updateMagnetBoosterInputField", "Count"),
        new("Flashlight", "updateFlashlightBoosterBtn", "Set", p => p.UpdateFlashlightBooster(), "updateFlashlightBoosterInputField", "Count"),
    ];

    private static readonly Row[] GeneralRows =
    [
        new("Recording mode", "gameplayRecordingMode", "Start", p => p.EnterGameplayRecordingMode()),
        new("Tracking consent", "attConsentBtn", "Ask", p => p.AttConsent()),
        new("Wheel spin due", "resetDateBtn", "Reset", p => p.OnSpinSetYestraday()),
        new("Rate us again", "resetRateUsDateBtn", "Reset", p => p.OnRateUsSetYestraday()),
        new("Daily reward in", "updateRewardDayBtn", "Set", p => p.UpdateRewardDay(), "updateRewardDayInputField", "Minutes"),
    ];

    private static readonly Row[] MetaRows =
    [
        new("Mission", "updateMissionBtn", "Set", p => p.UpdateMission(), "updateMissionInputField", "Index"),
        new("Mission progress", "updateMissionProgressBtn", "Set", p => p.UpdateMissionProgress(), "updateMissionProgressInputField", "Count"),
        new("Win streak now", "updateWinStreakCurrentBtn", "Set", p => p.UpdateWinStreakCurrentProgress(), "updateWinStreakCurrentInputField", "Wins"),
        new("Win streak progress", "updateWinStreakProgressBtn", "Set", p => p.UpdateWinStreakProgress(), "updateWinStreakProgressInputField", "Wins"),
        new("Whole win streak", "updateSetWinStreakBtn", "Set", p => p.UpdateSetWinStreak(), "updateSetWinStreakInputField", "Wins"),
        new("Win streak intro", "updateIntroWinStreakBtn", "Show again", p => p.UpdateIntroWinStreak()),
    ];

    /// <summary>The panel's template for a scene's popup host.</summary>
    public static PopupTemplate Template { get; } = PopupTemplate.Of<CheatPanel>(TemplateName, Build);

    private static void Build(SceneObject root, CheatPanel panel)
    {
        PopupKit.Backdrop(root);
        var card = PopupKit.Panel(root, PanelSize, PanelY, "Tester panel", out _).Owner;
        panel.btnClose = PopupKit.CloseButton(card, PanelSize);

        (panel.LevelBtn, panel.LevelText) = Tab(card, "LevelBtn", "LevelText", "Level", 0, panel.OnLevelTabClick);
        (panel.EconomyBtn, panel.EconmyText) = Tab(card, "EconomyBtn", "EconmyText", "Economy", 1, panel.OnEconmyTabClick);
        (panel.GenralBtn, panel.GenralText) = Tab(card, "GenralBtn", "GenralText", "General", 2, panel.OnGenralTabClick);
        (panel.MetaBtn, panel.MetaText) = Tab(card, "MetaBtn", "MetaText", "Meta", 3, panel.OnMetaTabClick);

        // ShowTab pairs each page with its tab's label through these fields and skips a null one
        // without an error, so a page left unassigned here would simply stay hidden.
        panel.LevelPanel = Page(card, "LevelPanel", LevelRows, panel);
        panel.EconmyPanel = Page(card, "EconmyPanel", EconomyRows, panel);
        panel.GenralPanel = Page(card, "GenralPanel", GeneralRows, panel);
        panel.MetaPanel = Page(card, "MetaPanel", MetaRows, panel);

        // The line hangs on the card and not on a page, so a message stays visible when the tester
        // changes tabs.
        panel.statusText = K.Text(card, "Status", "", 38f, new Vector2(0f, -770f), new Vector2(900f, 80f));
        panel.resetConfirm = ResetQuestion(card, panel);
    }

    private static (Button, Label) Tab(SceneObject card, string name, string labelName, string text, int index, Action onClick)
    {
        // The four centres are -345, -115, 115 and 345; at 220 wide the buttons stand 10 apart and
        // span -455 to 455, inside the card's half width of 500. A fifth tab would not fit with
        // this step.
        var button = K.Button(card, name, text, "Gray", new Vector2(-345f + index * 230f, TabY), new Vector2(220f, 110f), onClick, 42f);
        // The caption has to be looked up by its "Text" name before the rename below; after it,
        // that name no longer finds it.
        var label = button.Owner.Find("Text")!.GetBehaviour<Label>()!;
        label.Owner.Name = labelName;
        return (button, label);
    }

    private static SceneObject Page(SceneObject card, string name, Row[] rows, CheatPanel panel)
    {
        var page = PopupKit.Element(card, name, new Vector2(0f, 0f), new Vector2(PanelSize.X - 60f, PanelSize.Y)).Owner;
        for (var i = 0; i < rows.Length; i++)
        {
            var row = rows[i];
            // Row 0 is at 520, row 1 at 405, row 2 at 290.
            var y = FirstRowY - i * RowStep;
            // The three columns span -460 to -40 (caption), -25 to 205 (input) and 220 to 460
            // (button), within the page's half width of 470.
            K.Text(page, row.Button + "Caption", row.Caption, 40f, new Vector2(-250f, y), new Vector2(420f, 100f), PopupKit.Ink, TextAnchor.MiddleLeft);
            if (row.Input is { } input)
            {
                // Names share one case-sensitive dictionary across all pages: a repeated name
                // would replace the earlier field, and a name that differs from the one an action
                // asks for reads as empty text.
                panel.inputs[input] = K.Input(page, input, row.Hint, new Vector2(90f, y), new Vector2(230f, 96f), 42f);
            }

            // The handler captures row, which is a fresh variable in each pass; capturing i
            // instead would leave all buttons with its final value, past the end of the table.
            // Colour tells the kinds apart: blue acts at once, green uses the typed value.
            K.Button(page, row.Button, row.ButtonText, row.Input is null ? "Blue" : "Green", new Vector2(340f, y), new Vector2(240f, 100f), () => row.Act(panel), 40f);
        }

        // Hidden only after its rows are in place; ShowTab later activates one page and
        // deactivates the others.
        page.SetActive(false);
        return page;
    }

    private static SceneObject ResetQuestion(SceneObject card, CheatPanel panel)
    {
        var shade = Ui.CreateImage(card, "ResetConfirm", ArtNames.Backdrop);
        shade.RectTransform.Stretch();
        var question = PopupKit.Picture(shade.Owner, "Card", ArtNames.PanelCard, new Vector2(0f, 60f), new Vector2(860f, 560f));
        question.Type = ImageType.Sliced;
        K.Text(question.Owner, "Question", "Erase all saved data?", 56f, new Vector2(0f, 170f), new Vector2(780f, 90f), Color.White);
        K.Text(question.Owner, "Detail", "Progress, coins, boosters and settings are lost, and the game starts again.", 40f, new Vector2(0f, 40f), new Vector2(760f, 160f), Color.White.WithAlpha(0.85f));
        K.Button(question.Owner, "ConfirmReset", "Erase", "Red", new Vector2(-190f, -170f), new Vector2(330f, 120f), panel.ConfirmResetLevels);
        K.Button(question.Owner, "CancelReset", "Cancel", "Gray", new Vector2(190f, -170f), new Vector2(330f, 120f), panel.CancelResetLevels);
        // Returning the shade, which holds the card, texts and both buttons, lets one SetActive
        // call show or hide the whole question.
        shade.Owner.SetActive(false);
        return shade.Owner;
    }
}
