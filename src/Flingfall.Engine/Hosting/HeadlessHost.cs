namespace Flingfall.Engine.Hosting;

/// <summary>Runs the frame loop with a fixed frame time and scripted input: no window, no GPU, silent audio.</summary>
public sealed class HeadlessHost
{
    public Engine Engine { get; }
    public ScriptedInput Input { get; } = new();
    public float FrameTime { get; set; } = 1f / 60f;
    /// <summary>When set, gets one line per frame: the frame's number and <see cref="StateDigest"/> (to compare two runs).</summary>
    public TextWriter? FrameHashes { get; set; }

    public HeadlessHost(Engine engine)
    {
        Engine = engine;
        engine.InputSource = Input;
    }

    /// <summary>Runs frames until <paramref name="frames"/> have run (null: until quit is requested).</summary>
    public int Run(int? frames, Action<Engine>? afterFrame = null)
    {
        int n = 0;
        while ((frames is null || n < frames) && !Engine.QuitRequested)
        {
            Frame();
            afterFrame?.Invoke(Engine);
            n++;
        }
        return n;
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Frame();
    }

    void Frame()
    {
        Engine.RunFrame(FrameTime);
        FrameHashes?.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{Engine.Time.FrameCount} {StateDigest.Of(Engine):x16}"));
    }
}
