using System.Numerics;
using Flingfall.Engine;

namespace Flingfall.Game.Bot;

/// <summary>
/// Plays the menus the way a player does, through the same scripted pointer as the level bot: on the main
/// menu it presses play, on level selection it presses the first open level it has not played yet (paging
/// through the worlds), and the loading panel takes it into the level, where the level bot plays. After a
/// win the level bot goes home, the start-up scene brings the menu back, and the next level follows. When
/// no open level is left, the run ends.
/// </summary>
public sealed class MenuBot : EngineSystem
{
    /// <summary>Frames a panel is looked at before the bot presses something (a player's pause; lets fades end).</summary>
    public int LookFrames { get; set; } = 20;

    readonly HashSet<string> played = new();
    ScriptedInput? input;
    LevelBot? levels;
    Scene? panelsOf;
    LevelsMenu? levelsMenu;
    BaseMenu? shown;
    int shownFor;
    int pagesTurned;

    /// <summary>Scenes the bot started from level selection, in order.</summary>
    public IReadOnlyCollection<string> Played => played;

    public void Begin(ScriptedInput scripted, LevelBot levelBot)
    {
        input = scripted;
        levels = levelBot;
        levelBot.GoHomeAfterWin = true;
        // a new run plays every open level again
        played.Clear();
        pagesTurned = 0;
        panelsOf = null;
    }

    protected override void EndOfFrame()
    {
        if (input is null || levels is null || levels.Finished) return;
        var scene = SceneManager.ActiveScene;
        if (!ReferenceEquals(scene, panelsOf))
        {
            panelsOf = scene;
            levelsMenu = EngineObject.FindSceneComponent<LevelsMenu>();
            shown = null;
        }
        var main = MainMenu.Instance;
        BaseMenu? now = main is { IsShown: true } ? main : levelsMenu is { IsShown: true } ? levelsMenu : null;
        if (now != shown) { shown = now; shownFor = 0; }
        if (now is null || ++shownFor < LookFrames) return;
        shownFor = int.MinValue;   // one press per showing

        if (now == main) Press(main!.Transform.Find("PlayButton")?.GameObject);
        else ChooseLevel(levelsMenu!);
    }

    void ChooseLevel(LevelsMenu menu)
    {
        int w = menu.currentLevel;
        if (Candidate(menu.tutorialButton, LevelsMenu.TutorialScene)) return;
        for (int i = 0; i < menu.levelButtons.Length; i++)
            if (Candidate(menu.levelButtons[i].GameObject, LevelsMenu.LevelName(w, i + 1))) return;
        if (Candidate(menu.bonusLevelButton?.GameObject, LevelsMenu.BonusName(w))) return;
        if (Candidate(menu.secretLevelButton?.GameObject, LevelsMenu.SecretName(w))) return;
        if (Candidate(menu.portalLevelButton?.GameObject, LevelsMenu.PortalName(w))) return;
        // nothing new on this world's page: look at the next worlds, then stop
        if (pagesTurned < LevelsMenu.Worlds - 1 && menu.nextLevelButton?.GetComponent<Button>() is { } next && next.IsInteractable())
        {
            pagesTurned++;
            Press(menu.nextLevelButton);
            shown = null;   // the same panel, a new page: look at it afresh
            return;
        }
        levels!.Finish(played.Count > 0);
    }

    bool Candidate(GameObject? button, string scene)
    {
        if (button is null || !button.ActiveInHierarchy || played.Contains(scene)) return false;
        if (button.GetComponent<Button>() is not { } b || !b.IsInteractable()) return false;
        played.Add(scene);
        pagesTurned = 0;
        Press(button);
        return true;
    }

    void Press(GameObject? button)
    {
        if (button?.GetComponent<UIRect>() is not { } rect) return;
        Engine.GetSystem<UISystem>().LayoutNow();
        input!.Click(rect.ScreenCenter);
    }
}
