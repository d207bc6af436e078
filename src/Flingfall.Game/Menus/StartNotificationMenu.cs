namespace Flingfall.Game;

/// <summary>A notice shown at once and closed at once (the bonus-level notice).</summary>
public sealed class StartNotificationMenu : BaseMenu
{
    public override void ShowImmediate() => base.ShowImmediate();

    public void Close() => HideImmediate();
}
