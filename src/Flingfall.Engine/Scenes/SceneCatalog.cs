namespace Flingfall.Engine;

/// <summary>Builds a scene's objects into a scene that is not yet loaded, yielding progress (0..1) as it goes.</summary>
public interface ISceneSource
{
    IEnumerable<float> Build(Engine engine, Scene scene);
}

/// <summary>The build order: index 0 is the start-up scene; each entry knows how to build its scene.</summary>
public sealed class SceneCatalog
{
    readonly List<(string Name, ISceneSource Source)> entries = new();

    public int Count => entries.Count;
    public string NameAt(int index) => entries[index].Name;
    public ISceneSource SourceAt(int index) => entries[index].Source;

    public int IndexOf(string name)
    {
        for (int i = 0; i < entries.Count; i++) if (entries[i].Name == name) return i;
        return -1;
    }

    public void Add(string name, ISceneSource source)
    {
        if (IndexOf(name) >= 0) throw new ArgumentException($"scene '{name}' is already in the build");
        entries.Add((name, source));
    }

    /// <summary>Adds a scene built by code, for tests and tools.</summary>
    public void Add(string name, Action<Scene> build) => Add(name, new CodeSceneSource(build));

    sealed class CodeSceneSource(Action<Scene> build) : ISceneSource
    {
        public IEnumerable<float> Build(Engine engine, Scene scene)
        {
            build(scene);
            yield return 1f;
        }
    }
}
