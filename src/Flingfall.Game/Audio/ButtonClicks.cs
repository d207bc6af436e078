using Flingfall.Engine;

namespace Flingfall.Game;

/// <summary>
/// The click of every button below its object, for the screens that have no menu sound service (the rocket
/// game, its store, the block game). Buttons made as the screen starts (a list filled from a catalogue) are
/// found too: it looks once everything has started. Obeys the stored "sound" switch.
/// </summary>
public sealed class ButtonClicks : Behaviour
{
    public AudioClip? clip;
    public float volume = 0.8f;

    AudioSource? source;
    Action? play;
    bool hooked;
    readonly List<Button> buttons = new();

    readonly List<Button> found = new();

    // the buttons the screen is made with are hooked as it is made (a panel first shown in play makes no
    // garbage then), those made as it starts once everything has started
    protected override void Awake()
    {
        source = GameObject.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        play = Play;
        Hook();
    }

    protected override void LateUpdate()
    {
        if (hooked) return;
        hooked = true;
        Hook();
    }

    void Hook()
    {
        found.Clear();
        GameObject.GetComponentsInChildren(found, true);
        foreach (var b in found)
            if (!buttons.Contains(b)) { buttons.Add(b); b.OnClick.AddListener(play!); }
    }

    void Play()
    {
        if (clip is null || source is null) return;
        if (Settings.GetInt(ProgressKeys.Sound, ProgressKeys.SoundDefault) != ProgressKeys.On) return;
        source.PlayOneShot(clip, volume);
    }
}
