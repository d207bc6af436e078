using Flingfall.Engine;

namespace Flingfall.Game;

/// <summary>Shows the flight tutorial until the player dismisses it for good.</summary>
public sealed class TutorialShow : Behaviour
{
    public const string Hidden = "hide";

    public string tutorialState = "";

    protected override void Start()
    {
        tutorialState = GameSerializer.Instance.GetString(RecordKeys.TutorialState);
        if (tutorialState == Hidden)
        {
            if (Transform.Parent?.GameObject.GetComponent<UIScreenDisplay>() is { } parent) parent.Hide();
        }
        else Panel()?.Show();
    }

    /// <summary>Bound to the tutorial's close control.</summary>
    public void DontShow()
    {
        Panel()?.Hide();
        tutorialState = Hidden;
        GameSerializer.Instance.SaveString(RecordKeys.TutorialState, Hidden);
    }

    static UIScreenDisplay? Panel() => GameObject.Find("Tutorial")?.GetComponent<UIScreenDisplay>();
}
