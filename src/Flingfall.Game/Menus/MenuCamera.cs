using Flingfall.Engine;

namespace Flingfall.Game;

/// <summary>
/// The menu's camera glides between a wide view of the stone (main menu) and a close one on the character
/// (the character and dance-move shop), so the shown model fills the middle of the screen.
/// </summary>
public sealed class MenuCamera : Behaviour
{
    public Transform? widePose;
    public Transform? closePose;
    public float seconds = 0.6f;

    public bool IsClose { get; private set; }

    public void MoveClose(bool close)
    {
        var pose = close ? closePose : widePose;
        IsClose = close;
        if (pose is null) return;
        Tween.Cancel(Transform);
        Tween.Move(this, pose.Position, seconds).SetEase(Ease.InOutSine).SetIgnoreTimeScale();
        Tween.Rotate(this, pose.Rotation, seconds).SetEase(Ease.InOutSine).SetIgnoreTimeScale();
    }
}
