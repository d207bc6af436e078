namespace Flingfall.Engine.Tests.Animation;

/// <summary>The game's content folder in the source tree, for tests of the shipped rig and clips.</summary>
public static class GameContent
{
    public static string Root
    {
        get
        {
            for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
                if (File.Exists(Path.Combine(d.FullName, "Flingfall.slnx")))
                    return Path.Combine(d.FullName, "src", "Flingfall.Game", "Content");
            throw new DirectoryNotFoundException("repository root not found above " + AppContext.BaseDirectory);
        }
    }

    /// <summary>A headless engine on the game's content, with its layers and build order.</summary>
    public static Engine CreateEngine()
    {
        var e = TestEngine.Create(configure: o => o.ContentRoot = Root);
        e.LoadProject();
        return e;
    }

    public const int SkinCount = 6;
}
