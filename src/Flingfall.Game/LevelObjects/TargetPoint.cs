using System.Numerics;
using Flingfall.Engine;

namespace Flingfall.Game;

/// <summary>
/// The landing ring on a target. Unlit until the camera makes its target the next one; lit it glows and
/// its trigger volume is on; a landing inside it (or the camera moving on) puts it out for good.
/// </summary>
public sealed class TargetPoint : Behaviour
{
    public bool isActive;
    public GameObject[] collectFXTemplates = Array.Empty<GameObject>();
    public bool wasActivated;
    /// <summary>Optional solid ring shown while lit: it pops in, breathes, and shrinks away when the ring goes out.</summary>
    public GameObject? glow;

    const float EffectLifetime = 3f;

    Vector3 glowScale = Vector3.One;

    readonly List<ParticleSystem> particles = new(4);

    Collider? Volume => GetComponent<Collider>();

    protected override void Awake()
    {
        // the glow's steps made once: lighting and putting out a ring in play make no garbage
        breathe = Breathe;
        glowOut = GlowOut;
        glowGone = GlowGone;
        if (glow is not null)
        {
            glowScale = glow.Transform.LocalScale;
            if (!isActive) glow.SetActive(false);
        }
    }

    protected override void Start()
    {
        foreach (var t in collectFXTemplates) if (t is not null) Effects.Prepare(t);
    }

    public void Activate()
    {
        if (wasActivated) return;
        isActive = true;
        wasActivated = true;
        if (Volume is { } v) v.Enabled = true;
        foreach (var p in Particles()) p.Play(withChildren: false);
        ShowGlow();
    }

    public void Deactivate()
    {
        if (!isActive) return;
        isActive = false;
        if (Volume is { } v) v.Enabled = false;
        foreach (var p in Particles()) p.Stop(withChildren: false);
        HideGlow();
    }

    /// <summary>The player stood up inside the lit ring at <paramref name="pos"/> (its root's position).</summary>
    public void OnPlayerEnter(Vector3 pos)
    {
        Deactivate();
        ShowEffect(pos);
        Reward();
    }

    /// <summary>A landing burst at the player's x and z but at the ring's own height.</summary>
    public void ShowEffect(Vector3 pos)
    {
        if (collectFXTemplates.Length == 0) return;
        var template = collectFXTemplates[GameRandom.Range(0, collectFXTemplates.Length)];
        var at = new Vector3(pos.X, Transform.Position.Y, pos.Z);
        Effects.Play(template, at, template.Transform.Rotation, EffectLifetime);
    }

    static void Reward()
    {
        GameController.Instance?.AddGoodLanding();
        if (SoundManager.Instance is { } sounds) sounds.PlaySound(sounds.targetSound);
    }

    /// <summary>The glow may sit on the ring itself or on children turned to lie flat.</summary>
    List<ParticleSystem> Particles()
    {
        particles.Clear();
        GameObject.GetComponentsInChildren(particles);
        return particles;
    }

    Action? breathe, glowOut, glowGone;

    void Breathe()
    {
        if (glow is not null) Tween.Scale(glow, glowScale * 1.08f, 0.6f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.PingPong);
    }

    void ShowGlow()
    {
        if (glow is null) return;
        Tween.Cancel(glow);
        glow.SetActive(true);
        glow.Transform.LocalScale = glowScale * 0.2f;
        Tween.Scale(glow, glowScale, 0.45f).SetEase(Ease.OutBack).OnComplete(breathe!);
    }

    void HideGlow()
    {
        if (glow is null || !glow.ActiveSelf) return;
        Tween.Cancel(glow);
        Tween.Scale(glow, glowScale * 1.6f, 0.12f).SetEase(Ease.OutQuad).OnComplete(glowOut!);
    }

    void GlowOut()
    {
        if (glow is not null) Tween.Scale(glow, Vector3.Zero, 0.3f).SetEase(Ease.InBack).OnComplete(glowGone!);
    }

    void GlowGone() => glow?.SetActive(false);
}
