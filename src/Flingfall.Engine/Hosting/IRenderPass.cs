namespace Flingfall.Engine.Hosting;

/// <summary>
/// One layer of drawing in the window host (the 3D scene, the UI...). The window host finds every
/// implementation in the engine assembly and runs them each frame in ascending <see cref="Order"/>.
/// Only passes may call the GPU.
/// </summary>
public interface IRenderPass : IDisposable
{
    int Order { get; }
    void Render(Engine engine);
}
