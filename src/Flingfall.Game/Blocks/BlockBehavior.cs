using System.Numerics;
using Flingfall.Engine;

namespace Flingfall.Game;

/// <summary>
/// One block of the tower. Its level (row) is where it was placed plus the steps it has moved down; it
/// glides to the height of its level, can be pressed only on the bottom row, and leaves the tower two rows
/// below the bottom. A press (or a column key) is a tap; the block answers with its sound and a look that
/// says at once whether it was the right one.
/// </summary>
public sealed class BlockBehavior : Behaviour, IColliderPressHandler, ITakenAgain
{
    /// <summary>This is the right block of its row.</summary>
    public bool canBeBroken;
    /// <summary>Row level it was placed at (5 for spawned rows).</summary>
    public int startY;
    public AudioClip? soundClip;
    /// <summary>Look of a block that has left the bottom row.</summary>
    public Material? usedMaterial;
    /// <summary>Look of a wrong block that was tapped.</summary>
    public Material? wrongMaterial;
    /// <summary>Part of the starting tower: may be tapped before the game has started.</summary>
    public bool isInitial;
    [NotDataField] public int currentPos;

    /// <summary>Burst cloned at the block when it is the right one and tapped.</summary>
    public GameObject? breakEffect;
    /// <summary>How far and how long a wrong block shakes.</summary>
    public float shakeDistance = 0.18f;
    public float shakeSeconds = 0.45f;

    const float GlideRate = 0.3f;
    const float BreakEffectSeconds = 2f;
    /// <summary>Bursts showing at once when a fast player taps eight times a second.</summary>
    internal const int BurstsShowing = (int)(8 * BreakEffectSeconds);

    BlockManager? manager;
    BoxCollider? box;
    Transform? graphics;
    Renderer? face;
    AudioSource? audioPlayer;
    // the look it was made with and its gem or spikes, for a block used again
    readonly Material startLook = new();
    readonly List<Renderer> decorations = new();
    Vector3 graphicsPosition, graphicsScale = Vector3.One;

    public int Level => startY + currentPos;

    /// <summary>The column under the tower's centre: 0, 1, 2 for x = −2, 0, 2.</summary>
    public int Column => (int)MathF.Round((Transform.Position.X + 2f) / 2f);

    protected override void Awake()
    {
        box = GetComponent<BoxCollider>();
        shakeStep = ShakeStep;
        graphics = Transform.Find("Graphics");
        face = Transform.Find("Graphics/BlockBase_00")?.GameObject.GetComponent<Renderer>();
        if (face is not null)
        {
            startLook.color = face.Color; startLook.emission = face.EmissionColor; startLook.texture = face.Texture;
            startLook.tiling = face.TextureScale; startLook.offset = face.TextureOffset; startLook.blend = face.Blend;
        }
        if (graphics is null) return;
        graphicsPosition = graphics.LocalPosition;
        graphicsScale = graphics.LocalScale;
        foreach (var r in graphics.GameObject.GetComponentsInChildren<Renderer>(includeInactive: true))
            if (r != face) decorations.Add(r);
    }

    public void OnTakenAgain()
    {
        currentPos = 0;
        SetLook(startLook);
        if (graphics is null) return;
        Tween.Cancel(graphics);
        graphics.LocalPosition = graphicsPosition;
        graphics.LocalScale = graphicsScale;
    }

    protected override void Start()
    {
        manager = GetComponentInParent<BlockManager>() ?? FindSceneComponent<BlockManager>();
        audioPlayer = GameObject.Find(BlockManager.AudioPlayerName)?.GetComponent<AudioSource>();
    }

    protected override void Update()
    {
        var p = Transform.Position;
        Transform.Position = Vector3.Lerp(p, new Vector3(p.X, Level, p.Z), GlideRate);
        if (box is not null) box.Enabled = Level <= 0;
    }

    public void OnColliderPressed(ColliderPress press) => Tap();

    /// <summary>A tap on this block, by pointer or key.</summary>
    public void Tap()
    {
        if (manager is null) return;
        if (Level < 0 || (!manager.started && !isInitial)) return;
        PlaySound();
        if (!canBeBroken)
        {
            manager.OnGameOver();
            SetLook(wrongMaterial);
            Shake();
            return;
        }
        if (Level <= 0 && !manager.isGameOver)
        {
            manager.GameObject.BroadcastMessage("MoveDown");
            manager.OnBlockBreak();
            Pop();
        }
    }

    public void MoveDown()
    {
        bool wasBottom = Level == 0;
        currentPos -= 1;
        if (wasBottom) { SetLook(usedMaterial); ShowDecorations(false); }
        if (Level < -1) Pool.GiveBack(GameObject);
    }

    void SetLook(Material? m)
    {
        if (m is not null) face?.ApplyMaterial(m);
    }

    // a passed row is plain: its gem or spikes go with the colour
    void ShowDecorations(bool show)
    {
        foreach (var r in decorations) r.Enabled = show;
    }

    void PlaySound()
    {
        if (audioPlayer is not null && soundClip is not null && BlockManager.SoundOn) audioPlayer.PlayOneShot(soundClip);
    }

    Action<float> shakeStep = null!;

    void ShakeStep(float k)
    {
        if (graphics is not null) graphics.LocalPosition = new Vector3(MathF.Sin(k * 40f) * shakeDistance * k, 0, 0);
    }

    // a right block squashes and springs back, and throws its burst
    void Pop()
    {
        if (breakEffect is not null) Effects.Play(breakEffect, Transform.Position + new Vector3(0, 0, -0.6f), breakEffect.Transform.Rotation, BreakEffectSeconds);
        if (graphics is null) return;
        Tween.Cancel(graphics);
        graphics.LocalScale = new Vector3(1.18f, 0.78f, 1.18f);
        Tween.Scale(graphics, Vector3.One, 0.35f).SetEase(Ease.OutElastic);
    }

    // a wrong block rattles from side to side, dying away
    void Shake()
    {
        if (graphics is null) return;
        Tween.Cancel(graphics);
        Tween.Value(1f, 0f, shakeSeconds, shakeStep).SetTarget(graphics);
    }
}
