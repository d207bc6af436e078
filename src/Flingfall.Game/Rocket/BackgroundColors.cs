using Flingfall.Engine;

namespace Flingfall.Game;

/// <summary>
/// The sky of the flight: the camera's background eases towards the current colour of the list, and the
/// flight moves on to the next colour every 10 m (after the last, back to the first).
/// </summary>
public sealed class BackgroundColors : Behaviour
{
    public List<Color> backgroundColors = new();
    public int currentColor;
    public float timeForChange = 1f;
    public float percent;
    public float currentTime;

    Camera? view;

    protected override void Start()
    {
        view = GetComponent<Camera>();
        currentTime = 0;
    }

    protected override void Update()
    {
        if (view is null || backgroundColors.Count == 0) return;
        currentTime += Time.DeltaTime;
        percent = MathF.Min(1f, currentTime / timeForChange);
        view.BackgroundColor = Color.Lerp(view.BackgroundColor, backgroundColors[currentColor], percent);
    }

    public void NextColor()
    {
        currentTime = 0;
        if (backgroundColors.Count > 0) currentColor = (currentColor + 1) % backgroundColors.Count;
    }
}
