using System.Numerics;

namespace Flingfall.Engine;

/// <summary>
/// The keyboard's way through the UI: which control has the focus, and the keys that move and press it.
/// Works inside the shown <see cref="FocusGroup"/> drawn on top, while it catches input; a scene without
/// focus groups is left alone, so its own key handling stays in charge. The focus shows as a glow once
/// the keyboard is used and hides again when the pointer presses.
/// </summary>
public sealed class KeyboardFocus
{
    internal struct Candidate
    {
        public Selectable Control;
        public FocusGroup Group;
        public Vector2 Center;
    }

    // controls the keys may reach, in drawing order, from the running engine's last layout
    internal readonly List<Candidate> candidates = new();
    // the shown group drawn last by that layout, and whether it catches input (not while it fades)
    internal FocusGroup? topGroup;
    internal bool topGroupTakesKeys;

    Selectable? requested;

    /// <summary>The focused control (null while no group takes the keys).</summary>
    public Selectable? Current { get; private set; }
    /// <summary>The group the keys work in now.</summary>
    public FocusGroup? ActiveGroup { get; private set; }
    /// <summary>Whether the focus glow is drawn: after a key, until the next pointer press.</summary>
    public bool Visible { get; private set; }

    /// <summary>The focused control's graphic, while its glow should be drawn.</summary>
    internal Graphic? GlowingGraphic => Visible && Current is not null && ActiveGroup is not null ? Current.TargetGraphic : null;

    /// <summary>
    /// Moves the focus to a control of the active group (a panel that wants a particular one focused). A control
    /// the keys cannot reach yet, such as a button the same press has just switched on, takes it at the next
    /// frame if it can then; otherwise the focus stays where it is.
    /// </summary>
    public void Focus(Selectable control)
    {
        requested = null;
        if (ActiveGroup is not null && IndexOf(control, ActiveGroup) >= 0) Current = control;
        else requested = control;
    }

    internal void LayoutStarting()
    {
        candidates.Clear();
        topGroup = null;
        topGroupTakesKeys = false;
    }

    internal void GroupShown(FocusGroup group, bool catchesInput)
    {
        topGroup = group;
        topGroupTakesKeys = catchesInput;
    }

    internal void Process(InputState input)
    {
        var group = topGroupTakesKeys ? topGroup : null;
        if (group != ActiveGroup)
        {
            if (ActiveGroup is { } left)
            {
                if (!left.RememberFocus) left.lastFocus = null;
                else if (Current is not null) left.lastFocus = Current;
            }
            ActiveGroup = group;
            Current = null;
        }
        var wanted = requested;
        requested = null;
        if (group is null) return;
        if (wanted is not null && IndexOf(wanted, group) >= 0) Current = wanted;
        if (Current is null || IndexOf(Current, group) < 0) Current = Pick(group);
        if (input.GetMouseButtonDown(0) || AnyTouchBegan(input)) Visible = false;

        if (input.GetKeyDown(Key.Escape))
        {
            // the keyboard is in use: the panel Esc leads to shows its focus at once
            Visible = true;
            var back = group.BackButton;
            if (back is not null && back.IsActiveAndEnabled && back.IsInteractable()) back.OnSubmit();
            return;
        }
        if (Current is null) return;
        if (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Space))
        {
            Visible = true;
            if (Current is ISubmitHandler submit) submit.OnSubmit();
            return;
        }
        bool tab = input.GetKeyDown(Key.Tab);
        var dir = input.GetKeyDown(Key.Up) ? Vector2.UnitY
            : input.GetKeyDown(Key.Down) ? -Vector2.UnitY
            : input.GetKeyDown(Key.Left) ? -Vector2.UnitX
            : input.GetKeyDown(Key.Right) ? Vector2.UnitX
            : Vector2.Zero;
        if (!tab && dir == Vector2.Zero) return;
        // the first key only shows where the focus is
        if (!Visible) { Visible = true; return; }
        if (tab) Current = Step(group, input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift) ? -1 : 1);
        else if (Nearest(group, dir) is { } next) Current = next;
    }

    static bool AnyTouchBegan(InputState input)
    {
        for (int i = 0; i < input.TouchCount; i++)
            if (input.GetTouch(i).Phase == TouchPhase.Began) return true;
        return false;
    }

    int IndexOf(Selectable control, FocusGroup group)
    {
        for (int i = 0; i < candidates.Count; i++)
            if (candidates[i].Control == control && candidates[i].Group == group) return i;
        return -1;
    }

    Selectable? Pick(FocusGroup group)
    {
        if (group.lastFocus is { } last && IndexOf(last, group) >= 0) return last;
        if (group.FirstFocus is { } first && IndexOf(first, group) >= 0) return first;
        for (int i = 0; i < candidates.Count; i++)
            if (candidates[i].Group == group) return candidates[i].Control;
        return null;
    }

    // the next control of the group in drawing order, wrapping around
    Selectable? Step(FocusGroup group, int by)
    {
        int at = Current is null ? -1 : IndexOf(Current, group);
        int n = candidates.Count;
        for (int k = 1; k <= n; k++)
        {
            int i = ((at + by * k) % n + n) % n;
            if (candidates[i].Group == group) return candidates[i].Control;
        }
        return Current;
    }

    // the closest control that lies in the direction, preferring ones in line with the focused control
    Selectable? Nearest(FocusGroup group, Vector2 dir)
    {
        int at = Current is null ? -1 : IndexOf(Current, group);
        if (at < 0) return null;
        var from = candidates[at].Center;
        Selectable? best = null;
        float bestScore = float.MaxValue;
        for (int i = 0; i < candidates.Count; i++)
        {
            var c = candidates[i];
            if (i == at || c.Group != group) continue;
            var d = c.Center - from;
            float along = Vector2.Dot(d, dir);
            if (along < 1f) continue;
            float across = MathF.Abs(d.X * dir.Y - d.Y * dir.X);
            float score = along + 2f * across;
            if (score < bestScore) { bestScore = score; best = c.Control; }
        }
        return best;
    }

    internal void SceneUnloading()
    {
        Current = null;
        ActiveGroup = null;
        requested = null;
        LayoutStarting();
    }
}
