/*
 * Connects the buttons and fields of a menu page to command texts. OnInit binds the clicks; a
 * handler then reads its fields through Text, lets CheatCommands build the command and passes the
 * result to Write, which decides whether it reaches the command field. The network switch steers
 * most of this: without it the command and account widgets are hidden, Write accepts only commands
 * marked as not needing it, and the reset button clears local data instead. Restarting the scene
 * takes two steps, a message box and its callback.
 */
using Quiver.Platform;

namespace Quiver;

/// <summary>
/// The developer command page: its buttons write command texts into the command field (there is no server:
/// nothing is sent), delete the saves, or restart the scene after a confirmation. Nothing in the game opens
/// it; a tool opens it with <c>CreateMenu&lt;CheatWidgetHandler&gt;(CheatWidgetHandler.TEMPLATE, false)</c>.
/// </summary>
[TemplateComponent]
public sealed class CheatWidgetHandler : UIWidgetHandler
{
    public const string TEMPLATE = "Cheat_Page";
    public const string SWITCH_ACCOUNT = "Switch Account";

    /// <summary>
    /// Each of these may be null, so they are used only through ScreenUtil helpers that take the
    /// possibly missing object.
    /// </summary>
    public GameObject? btn_back, btn_reset, btn_launch, button_gold, button_diamond, button_addstone, button_fitness,
        btn_addItem, btn_addAllItems, btn_unlockHero, btn_unlockUnit, btn_playerLevel, btn_vipLevel, btn_switchAccount,
        button_GMCommand, btn_unlock_all_chapter, btn_unlock_one_chapter, btn_addpower, btn_clearlimit,
        btn_clearallchapter, btn_clearGuide, btn_getAllHeroes, btn_resetOneChapter;

    /// <summary>
    /// Code here checks ScreenUtil.Live before it touches a field's value; keep that check in front
    /// of every "!" on these.
    /// </summary>
    public UIInput? input_gold, input_diamond, input_stone, input_fitness, input_oneItem, input_itemNum, input_allItem,
        input_oneHero, input_heroNum, input_heroLevel, input_oneUnit, input_unitNum, input_unitLevel, input_playerLevel,
        input_vipLevel, input_playerID, input_GMCommand, unlockonechapter_input, addpower_input, input_oneChapter, input_oneMap;

    /// <summary>The account id shown in the id field (with the network switch only).</summary>
    [NotInTemplate] public string prevAccountId = "";

    /// <summary>
    /// Read again at each use and not stored, so every check follows the constant itself.
    /// </summary>
    private static bool Network => Constants.ENABLE_NETWORK;

    /// <summary>
    /// Binds the clicks first, for both modes, then either fills in the account id or hides the
    /// widgets that only serve the network mode.
    /// </summary>
    public override void OnInit()
    {
        ScreenUtil.Bind(btn_back, btn_back_on_click);
        ScreenUtil.Bind(btn_reset, btn_reset_on_click);
        ScreenUtil.Bind(btn_launch, btn_launch_on_click);
        ScreenUtil.Bind(button_gold, button_gold_on_click);
        ScreenUtil.Bind(button_diamond, button_diamond_on_click);
        ScreenUtil.Bind(button_addstone, button_addstone_on_click);
        ScreenUtil.Bind(button_fitness, button_fitness_on_click);
        ScreenUtil.Bind(btn_addItem, btn_addItem_on_click);
        ScreenUtil.Bind(btn_addAllItems, btn_addAllItems_on_click);
        ScreenUtil.Bind(btn_unlockHero, btn_unlockHero_on_click);
        ScreenUtil.Bind(btn_unlockUnit, btn_unlockUnit_on_click);
        ScreenUtil.Bind(btn_playerLevel, btn_playerLevel_on_click);
        ScreenUtil.Bind(btn_vipLevel, btn_vipLevel_on_click);
        ScreenUtil.Bind(btn_switchAccount, btn_switchAccount_on_click);
        ScreenUtil.Bind(button_GMCommand, button_GMCommand_on_click);
        ScreenUtil.Bind(btn_unlock_all_chapter, btn_unlock_all_chapter_on_click);
        ScreenUtil.Bind(btn_unlock_one_chapter, btn_unlock_one_chapter_on_click);
        ScreenUtil.Bind(btn_clearlimit, btn_clearlimit_on_click);
        ScreenUtil.Bind(btn_clearallchapter, btn_clearallchapter_on_click);
        ScreenUtil.Bind(btn_clearGuide, btn_clearGuide_on_click);
        ScreenUtil.Bind(btn_getAllHeroes, btn_getAllHeroes_on_click);
        ScreenUtil.Bind(btn_resetOneChapter, btn_resetOneChapter_on_click);
        // btn_addpower has a handler and no binding
        if (Network)
        {
            // shown in its field for the developer; never written to the log
            prevAccountId = KX_Utils.GetMd5Hash(PlatformUtils.GetUniqueIdentifier());
            // The field starts equal to prevAccountId, which OnUpdate later compares with to
            // notice an edit.
            if (ScreenUtil.Live(input_playerID)) input_playerID!.value = prevAccountId;
            return;
        }
        ScreenUtil.Show(input_GMCommand, false);
        ScreenUtil.Show(button_GMCommand, false);
        ScreenUtil.Show(btn_switchAccount, false);
        ScreenUtil.Show(input_playerID, false);
    }

    /// <summary>
    /// Relabels the switch button once the id in the field differs from the one OnInit stored.
    /// Typing the old id back only stops the relabelling; the label is not restored here.
    /// </summary>
    public override void OnUpdate()
    {
        if (!Network || !ScreenUtil.Live(input_playerID) || input_playerID!.value == prevAccountId) return;
        ScreenUtil.SetText(ScreenUtil.ChildLabel(btn_switchAccount), SWITCH_ACCOUNT);
    }

    public override void OnClose() { }

    /// <summary>The command field's text; "" without the field.</summary>
    public string commandText => ScreenUtil.Live(input_GMCommand) ? input_GMCommand!.value : "";

    /// <summary>
    /// A missing field gives null, which CheatCommands.TryInt rejects just like text that is no
    /// number, so the click ends up writing nothing.
    /// </summary>
    private static string? Text(UIInput? input) => ScreenUtil.Live(input) ? input!.value : null;

    /// <summary>
    /// The single gate to the command field. A null command, meaning invalid input, leaves the
    /// previous text standing instead of clearing it.
    /// </summary>
    private void Write(string? command, bool needsNetwork = true)
    {
        if (command is null || (needsNetwork && !Network) || !ScreenUtil.Live(input_GMCommand)) return;
        input_GMCommand!.value = command;
    }

    /// <summary>
    /// "50" writes "add_coin 50" and "-50" writes "sub_coin 50". Zero counts as a removal:
    /// "sub_coin 0".
    /// </summary>
    public void button_gold_on_click(GameObject? go) => Write(CheatCommands.Amount("coin", Text(input_gold)));
    public void button_diamond_on_click(GameObject? go) => Write(CheatCommands.Amount("diamond", Text(input_diamond)));
    /// <summary>
    /// The command word differs from the field's name here and in the next handler: stone becomes
    /// "energy", fitness becomes "vitality".
    /// </summary>
    public void button_addstone_on_click(GameObject? go) => Write(CheatCommands.Amount("energy", Text(input_stone)));
    public void button_fitness_on_click(GameObject? go) => Write(CheatCommands.Amount("vitality", Text(input_fitness)));
    /// <summary>
    /// Id 7 with count -3 gives "sub_item 7 3". Both fields must hold integers.
    /// </summary>
    public void btn_addItem_on_click(GameObject? go) => Write(CheatCommands.Item(Text(input_oneItem), Text(input_itemNum)));
    /// <summary>
    /// The field only has to hold some integer; its value does not enter the command, so "0" and
    /// "5" both write "clear_item".
    /// </summary>
    public void btn_addAllItems_on_click(GameObject? go) => Write(CheatCommands.ClearItems(Text(input_allItem)));

    /// <summary>
    /// Hero 3, count 1, level 5 gives "add_hero_level 3 1 5"; level 1 gives "add_hero 3 1"; count
    /// -2 gives "sub_hero 3 2". The level must be an integer even for a removal, which does not use
    /// it.
    /// </summary>
    public void btn_unlockHero_on_click(GameObject? go) =>
        Write(CheatCommands.Member("hero", Text(input_oneHero), Text(input_heroNum), Text(input_heroLevel)));

    /// <summary>
    /// Follows the same rules as the hero button, with "unit" in the command word.
    /// </summary>
    public void btn_unlockUnit_on_click(GameObject? go) =>
        Write(CheatCommands.Member("unit", Text(input_oneUnit), Text(input_unitNum), Text(input_unitLevel)));

    /// <summary>
    /// The prefix carries its own trailing space, because Set joins prefix and number directly:
    /// "10" gives "set_level 10".
    /// </summary>
    public void btn_playerLevel_on_click(GameObject? go) => Write(CheatCommands.Set("set_level ", Text(input_playerLevel)));
    public void btn_vipLevel_on_click(GameObject? go) => Write(CheatCommands.Set("set_vip_level ", Text(input_vipLevel)));

    /// <summary>Writes its text without the network switch too.</summary>
    public void btn_resetOneChapter_on_click(GameObject? go) =>
        Write(CheatCommands.ResetMap(Text(input_oneChapter), Text(input_oneMap)), needsNetwork: false);

    /// <summary>
    /// A fixed command that reads no field, so only the switch and the command field decide whether
    /// it is written.
    /// </summary>
    public void btn_unlock_all_chapter_on_click(GameObject? go) => Write("unlock_all_chapter");
    public void btn_unlock_one_chapter_on_click(GameObject? go) => Write(CheatCommands.Set("unlock_chapter_level ", Text(unlockonechapter_input)));
    public void btn_addpower_on_click(GameObject? go) => Write(CheatCommands.Set("set_fight_power ", Text(addpower_input)));
    public void btn_clearlimit_on_click(GameObject? go) => Write("clear_limit");
    public void btn_clearallchapter_on_click(GameObject? go) => Write("clear_all_chapter");
    public void btn_clearGuide_on_click(GameObject? go) => Write("//guide=");
    public void btn_getAllHeroes_on_click(GameObject? go) => Write("add_all_hero");

    public void btn_back_on_click(GameObject? go) => Close();

    /// <summary>With the network switch the server's "delete_user" command; without, both save files go and load afresh.</summary>
    public void btn_reset_on_click(GameObject? go)
    {
        // With the switch on, local data is left alone and only the command text appears; the
        // deletion happens in the other branch, at once and without a confirmation box.
        if (Network) Write("delete_user");
        else GameSetting.instance.ResetAllData();
    }

    /// <summary>
    /// Only asks. The reload happens in OnLaunchConfirmed, which the box receives as its callback.
    /// </summary>
    public void btn_launch_on_click(GameObject? go) =>
        MenuManager.Instance.ShowMessageBox(ScreenUtil.GetText(Quiver.Text.Msg_title_hint), ScreenUtil.GetText(Quiver.Text.Update_Reboot),
            MessageBox.Style.OKAndCancel, OnLaunchConfirmed, false, "", "");

    /// <summary>OK loads the running scene again by its name; the process's singletons and settings stay.</summary>
    public void OnLaunchConfirmed(MessageBox.Result result)
    {
        // Every answer but OK leaves the scene running.
        if (result != MessageBox.Result.OK) return;
        string scene = SceneManager.activeSceneName;
        // Without a name there is nothing to pass to LoadScene, so the page logs the problem and
        // stays as it is.
        if (scene.Length == 0)
        {
            DebugUtils.LogError("the running scene has no name to load it again by");
            return;
        }
        SceneManager.LoadScene(scene);
    }

    public void btn_switchAccount_on_click(GameObject? go)
    {
        // Acts only while the state name is Login and the running state object is a StateLogin; a
        // missing Gameloop simply ends the click. The id typed in the field is not read here.
        if (GameState.CurrentStateName == GameState.Login && Gameloop.instance?.gameState is StateLogin login) login.BackToLogin();
    }

    /// <summary>Sends nothing: there is no server to take commands.</summary>
    public void button_GMCommand_on_click(GameObject? go) { }

    /// <summary>The answer to a command request; there are none.</summary>
    public void onGMCommandRequest(byte[] data, int code) { }
}
