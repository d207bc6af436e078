using Flingfall.Engine;

namespace Flingfall.Game;

/// <summary>
/// Level music that outlives scene loads: plays on unbroken from level to level, switches to the fever
/// clip in the runner and back after it, and stops in the menu scene (build index 1).
/// </summary>
public sealed class MusicManager : Behaviour
{
    public AudioClip? defaultClip;
    public AudioClip? feverClip;

    static readonly EngineLocal<MusicManager> instance = new();
    public static MusicManager? Instance => instance.Value;

    public AudioSource? music;
    public bool inFeverMode;

    bool registered;

    protected override void Awake()
    {
        var existing = instance.Value;
        if (existing is not null && existing != this && IsAlive(existing))
        {
            Destroy(GameObject);
            return;
        }
        instance.Value = this;
        // the sound template may carry us as a child; only a root object can be kept across loads
        if (Transform.Parent is not null) Transform.SetParent(null);
        KeepAcrossScenes(GameObject);
        SceneManager.SceneLoaded += OnSceneLoad;
        registered = true;
        music = GetComponent<AudioSource>();
    }

    protected override void OnDestroy()
    {
        if (registered) SceneManager.SceneLoaded -= OnSceneLoad;
        registered = false;
        if (instance.Value == this) instance.Value = null;
    }

    public void OnSceneLoad(Scene scene)
    {
        if (SceneManager.SceneCountInBuildSettings > 1 && scene.BuildIndex == 1) StopMusic();
        else if (FindSceneComponent<SceneMusic>() is not null) StopMusic();
        else PlayMusic();
    }

    public void PlayMusic()
    {
        if (Settings.GetInt(ProgressKeys.Music, ProgressKeys.MusicDefault) != ProgressKeys.On) return;
        if (music is not null && !music.IsPlaying) music.Play();
        if (SceneManager.ActiveScene.Name == ProgressKeys.FeverScene) SwitchMusic(true);
        else if (music is not null && feverClip is not null && ReferenceEquals(music.Clip, feverClip)) SwitchMusic(false);
    }

    public void SwitchMusic(bool toFever)
    {
        inFeverMode = toFever;
        if (music is null) return;
        music.Stop();
        music.Clip = toFever ? feverClip : defaultClip;
        music.Play();
    }

    public void StopMusic() => music?.Stop();

    /// <summary>Holds the music where it is while the game is paused; <see cref="ResumeMusic"/> goes on from there.</summary>
    public void PauseMusic() => music?.Pause();

    public void ResumeMusic() => music?.UnPause();
}
