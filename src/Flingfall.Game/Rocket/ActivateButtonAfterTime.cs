using System.Numerics;
using Flingfall.Engine;

namespace Flingfall.Game;

/// <summary>A touchable object that, once started, grows to its full size and only then can be touched.</summary>
public sealed class ActivateButtonAfterTime : Behaviour
{
    public Vector3 initialScale = Vector3.One * 0.5f;
    public Vector3 finalScale = Vector3.One;
    public float timeToActivate = 1f;
    public float timer;
    public bool started;

    Collider? touchArea;

    protected override void Start()
    {
        touchArea = GetComponent<Collider>();
        if (touchArea is not null) touchArea.Enabled = false;
        started = false;
        timer = timeToActivate;
    }

    /// <summary>Bound in the scene (a control or the end of an animation).</summary>
    public void StartTransition() => started = true;

    protected override void Update()
    {
        if (!started) return;
        timer -= Time.DeltaTime;
        float t = Math.Clamp(1f - timer / timeToActivate, 0f, 1f);
        Transform.LocalScale = Vector3.Lerp(initialScale, finalScale, t);
        if (timer <= 0)
        {
            if (touchArea is not null) touchArea.Enabled = true;
            Enabled = false;
        }
    }
}
