using System.Numerics;
using Flingfall.Engine;

namespace Flingfall.Game;

/// <summary>
/// The flight camera: each physics step it closes in on the rocket across the screen (depth is kept), and
/// each frame the parallax camera, which draws the far sky, is kept level with it.
/// </summary>
public sealed class FollowCamera : Behaviour
{
    public float interpVelocity;
    public GameObject? target;
    public Vector3 offset;
    public GameObject? parallaxCamera;
    public Vector3 targetPos;

    Camera? view, parallaxView;

    protected override void Start()
    {
        targetPos = Transform.Position;
        view = GetComponent<Camera>();
        parallaxView = parallaxCamera?.GetComponent<Camera>();
    }

    protected override void FixedUpdate()
    {
        if (!IsAlive(target)) return;
        var position = Transform.Position;
        var goal = target.Transform.Position;
        var d = new Vector3(goal.X - position.X, goal.Y - position.Y, 0);
        interpVelocity = d.Length() * 5f;
        // right on target there is no direction to go in (a plain normalise would give NaN and lose the camera)
        targetPos = interpVelocity > 0 ? position + Vector3.Normalize(d) * interpVelocity * Time.DeltaTime : position;
        Transform.Position = Vector3.Lerp(position, targetPos + offset, 0.25f);
    }

    protected override void Update()
    {
        if (!IsAlive(parallaxCamera)) return;
        var position = Transform.Position;
        parallaxCamera.Transform.Position = new Vector3(position.X, position.Y, -10);
        // the far sky camera paints the background, in this camera's colour
        if (view is not null && parallaxView is not null) parallaxView.BackgroundColor = view.BackgroundColor;
    }
}
