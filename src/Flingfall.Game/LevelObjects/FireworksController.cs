using System.Collections;
using System.Numerics;
using Flingfall.Engine;

namespace Flingfall.Game;

/// <summary>
/// The finale: the scene's fireworks go off one after another in a random order from shuffled places,
/// volley after volley, until the player touches the screen (or presses a key), which fades to black and
/// goes back to the main menu.
/// </summary>
public sealed class FireworksController : Behaviour
{
    public List<ParticleSystem?> particleList = new();
    public Image? blackScreen;
    [NotDataField] public List<Vector3> points = new();
    [NotDataField] public bool canExit = true;

    public const string MenuScene = "Menu";
    const float FadeSeconds = 1f;
    const float MaxGap = 0.5f;
    const float VolleyPause = 1f;

    // one wait, reused: the volleys go on for as long as the player watches and make no garbage
    float due;
    WaitUntil? untilDue;
    Action? leave;

    protected override void Start()
    {
        points.Clear();
        foreach (var p in particleList) points.Add(p is null ? Vector3.Zero : p.Transform.Position);
        untilDue = new WaitUntil(() => Time.GameTime >= due - 1e-4f);
        leave = () => SceneManager.LoadScene(MenuScene);
        StartRoutine(Fireworks());
        if (blackScreen is not null)
        {
            blackScreen.Color = Color.Black;
            Tween.Alpha(blackScreen, 0f, FadeSeconds);
        }
    }

    /// <summary>Volley after volley: a new arrangement of the same places each time, a short random gap between shots.</summary>
    IEnumerator Fireworks()
    {
        while (true)
        {
            Shuffle(points);
            for (int k = 0; k < particleList.Count; k++)
                if (particleList[k] is { } fw) fw.Transform.Position = points[k];
            for (int k = 0; k < particleList.Count; k++)
            {
                if (particleList[k] is { IsDestroyed: false } fw)
                {
                    fw.Play(withChildren: true);
                    fw.GetComponent<AudioSource>()?.Play();
                }
                due = Time.GameTime + GameRandom.Range(0f, MaxGap);
                yield return untilDue;
            }
            due = Time.GameTime + VolleyPause;
            yield return untilDue;
        }
    }

    protected override void Update()
    {
        if (!canExit || !NewTouch()) return;
        canExit = false;
        if (blackScreen is null) { leave!(); return; }
        Tween.Alpha(blackScreen, 1f, FadeSeconds).OnComplete(leave);
    }

    /// <summary>A touch that has just begun (a click), or a key pressed now; one still held from before does not count.</summary>
    static bool NewTouch()
    {
        for (int i = 0; i < Input.TouchCount; i++)
            if (Input.GetTouch(i).Phase == TouchPhase.Began) return true;
        return Input.AnyKeyDown;
    }

    /// <summary>For i from the first to the last but one, swaps element i with a random one from i on (itself included).</summary>
    public static void Shuffle<T>(IList<T> list)
    {
        for (int i = 0; i < list.Count - 1; i++)
        {
            int j = GameRandom.Range(i, list.Count);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }
}
