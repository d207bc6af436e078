namespace Flingfall.Engine;

/// <summary>How an engine instance is set up: where content and saves live, seeds and host kind.</summary>
public sealed class EngineOptions
{
    /// <summary>Folder holding project.json, scenes/ and templates/.</summary>
    public string ContentRoot { get; set; } = Path.Combine(AppContext.BaseDirectory, "Content");
    /// <summary>Folder of settings.json; null means the user's data folder.</summary>
    public string? DataDir { get; set; }
    /// <summary>No settings file at all (tests that do not care about persistence).</summary>
    public bool InMemorySettings { get; set; }
    public int Seed { get; set; } = Environment.TickCount;
    public bool Headless { get; set; } = true;
    public int ScreenWidth { get; set; } = 1280;
    public int ScreenHeight { get; set; } = 720;
    /// <summary>Exceptions thrown by hooks propagate instead of being logged (tests).</summary>
    public bool RethrowHookErrors { get; set; }
    /// <summary>Seconds after the last change before settings are written on their own.</summary>
    public float SettingsFlushDelay { get; set; } = 3f;
}
