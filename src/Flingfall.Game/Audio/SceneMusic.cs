using Flingfall.Engine;

namespace Flingfall.Game;

/// <summary>Marks a scene that plays music of its own (the rocket game's loop): the level music keeps quiet there.</summary>
public sealed class SceneMusic : Behaviour { }
