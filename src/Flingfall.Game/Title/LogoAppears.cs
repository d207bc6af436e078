using Flingfall.Engine;

namespace Flingfall.Game;

/// <summary>
/// A logo picture in the world that fades in over two seconds, plays its sound when it is fully shown, waits
/// <see cref="timeToLoad"/> and then loads <see cref="loadScene"/> at once. With no scene named it only
/// appears: the start-up scene moves on by its own loader.
/// </summary>
public sealed class LogoAppears : Behaviour
{
    const float FadeRate = 0.5f;        // alpha per second
    const float NeverAgain = 1000000f;

    public Color color;
    public bool finished;
    public string loadScene = "";
    public float timeToLoad;
    public float timer = float.MaxValue;

    Renderer? picture;
    AudioSource? sound;

    protected override void Awake()
    {
        picture = GetComponent<Renderer>();
        sound = GetComponent<AudioSource>();
    }

    protected override void Update()
    {
        if (!finished)
        {
            color = picture?.Color ?? Color.White;
            color.A = MathF.Min(1f, color.A + Time.DeltaTime * FadeRate);
            if (picture is not null) picture.Color = color;
            if (color.A >= 1f)
            {
                sound?.Play();
                finished = true;
                timer = timeToLoad;
            }
        }
        timer -= Time.DeltaTime;
        if (timer <= 0f)
        {
            timer = NeverAgain;
            if (loadScene.Length > 0) SceneManager.LoadScene(loadScene);
        }
    }
}
