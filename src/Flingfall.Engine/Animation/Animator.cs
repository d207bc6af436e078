/*
 * Turns a controller's states into bone rotations and a hips position each frame. Bind must run
 * first: it finds the bones, records their rest pose and sizes the arrays, which share one bone
 * index. AnimationSystem then calls Evaluate, which moves the clocks and checks transitions for
 * each layer, samples and mixes the layers into one pose, writes it to the bones and finally sends
 * the clip events queued on the way. Poses are held as offsets from the bind pose about the
 * character's axes until Write converts them. Once the animators have run, the system calls the
 * pose stages in StageOrder.
 */
using System.Numerics;

namespace Flingfall.Engine;

/// <summary>
/// Plays a controller's state machines on the bones below this object: parameters drive transitions,
/// transitions cross-fade, layers blend over the base layer by weight, clip events become named messages
/// to this object's behaviours. Evaluated after Update and the tweens, before IK and LateUpdate.
/// </summary>
public sealed class Animator : Behaviour, IContentRules
{
    [DataField] string controller = "";
    [DataField] bool applyRootMotion;
    [DataField] float speed = 1f;

    AnimatorController? ctrl;
    Transform[] bones = Array.Empty<Transform>();
    /// <summary>
    /// This array and the two below are parallel to bones, with one entry per bone taken in Bind.
    /// </summary>
    Quaternion[] bindLocal = Array.Empty<Quaternion>();
    Quaternion[] bindToRoot = Array.Empty<Quaternion>();     // bone's bind rotation relative to this object
    Quaternion[] bindToRootInv = Array.Empty<Quaternion>();
    /// <summary>
    /// Index into bones, or -1 when no object with the hips name was found; the hips offset and
    /// root motion are then left out.
    /// </summary>
    int hips = -1;
    Vector3 hipsBindLocal;
    /// <summary>
    /// Carries an offset from the character's axes into the frame of the hips' parent, in which
    /// LocalPosition is expressed.
    /// </summary>
    Quaternion hipsParentToRootInv = Quaternion.Identity;
    readonly Dictionary<string, int> boneIndex = new(StringComparer.Ordinal);
    /// <summary>
    /// For each clip, the bone index of each of its tracks, or -1 where the bone was not found. It
    /// spares a name lookup per track per frame.
    /// </summary>
    readonly Dictionary<AnimationClip, int[]> clipBones = new();

    /// <summary>
    /// One float per controller parameter, in the controller's order. Bools and triggers are 0 or 1
    /// and integers are stored as floats, so they are exact only up to 16,777,216.
    /// </summary>
    float[] values = Array.Empty<float>();
    LayerRun[] layers = Array.Empty<LayerRun>();
    /// <summary>
    /// Reused every frame to avoid allocation. The two scratch buffers hold the sides of a fade
    /// only while SampleLayer runs, so nothing may rely on their contents afterwards.
    /// </summary>
    PoseBuffer output = new(0), scratchA = new(0), scratchB = new(0);
    readonly List<string> pendingEvents = new(8);   // room made with the animator, not at its first event
    bool bound;

    /// <summary>
    /// Playback state of one layer. Next is -1 unless a fade is running; the fade fields mean
    /// something only while it is not. Times are in seconds and run on past the clip's length.
    /// </summary>
    sealed class LayerRun
    {
        public AnimatorLayer Layer = null!;
        public float Weight;
        public bool[] Mask = Array.Empty<bool>();
        public int Current, Next = -1;
        public float Time, NextTime, FadeElapsed, FadeDuration;
        /// <summary>
        /// When set, the fade starts from the stored Snapshot and the Current state is neither
        /// advanced nor sampled.
        /// </summary>
        public bool FromSnapshot;
        public PoseBuffer Snapshot = new(0), Pose = new(0);
    }

    /// <summary>Rotation offsets (character axes) per bone and the hips offset; Has marks what a clip drives.</summary>
    internal sealed class PoseBuffer
    {
        public Quaternion[] Rot;
        public bool[] Has;
        public Vector3 Hips;
        public bool HasHips;
        public PoseBuffer(int n) { Rot = new Quaternion[n]; Has = new bool[n]; }
        public void Clear()
        {
            // Identity stands for no offset, so a cleared buffer is the bind pose rather than an
            // invalid one; zeroed quaternions would not be rotations.
            Array.Fill(Rot, Quaternion.Identity);
            Array.Clear(Has);
            Hips = Vector3.Zero;
            HasHips = false;
        }
        public void CopyFrom(PoseBuffer o)
        {
            Array.Copy(o.Rot, Rot, Rot.Length);
            Array.Copy(o.Has, Has, Has.Length);
            Hips = o.Hips;
            HasHips = o.HasHips;
        }
    }

    public string ControllerName => controller;
    public AnimatorController? Controller => ctrl;
    public bool ApplyRootMotion { get => applyRootMotion; set => applyRootMotion = value; }
    public float Speed { get => speed; set => speed = value; }
    public int LayerCount => layers.Length;
    /// <summary>The bones the controller's clips drive, found by name below this object.</summary>
    public IReadOnlyList<Transform> Bones => bones;

    /// <summary>Uses a controller built in code instead of the named one.</summary>
    public void SetController(AnimatorController c)
    {
        // The bones must be standing in their rest pose when this is called, because Bind records
        // whatever pose they have now. Parameters and layers start over as well.
        c.Resolve();
        ctrl = c;
        controller = c.Name;
        bound = false;
        Bind();
    }

    /// <summary>The controller file is read as the scene loads: a broken one refuses the scene instead of half-running it.</summary>
    public void CheckContent(ContentFaults faults)
    {
        if (ctrl is not null || controller.Length == 0) return;
        try { ctrl = AnimationLibrary.Of(GameObject.Engine).GetController(controller); }
        catch (ContentException e) { foreach (var err in e.Errors) faults.Add(nameof(controller), err.ToString()); }
    }

    protected override void Awake()
    {
        // CheckContent may already have loaded the controller, or SetController supplied one; an
        // Animator with no controller name stays unbound.
        if (ctrl is null && controller.Length > 0) ctrl = AnimationLibrary.Of(Engine).GetController(controller);
        Bind();
    }

    // the handlers of the clips' events are looked up as the scene starts, so the first event (a landing's
    // stand-up) does not pay for finding them
    protected override void Start()
    {
        if (ctrl is null) return;
        foreach (var layer in ctrl.Layers)
            foreach (var st in layer.States)
                if (st.Clip is { } c)
                    for (int i = 0; i < c.Events.Count; i++) MessageDispatcher.Prepare(GameObject, c.Events[i].Name);
    }

    protected override void OnEnable() => Engine.GetSystem<AnimationSystem>().Add(this);
    protected override void OnDisable() => Engine.GetSystem<AnimationSystem>().Remove(this);

    /// <summary>Takes the current local pose of the bones as the bind pose the clips are offsets from.</summary>
    public void Bind()
    {
        if (ctrl is null) return;
        // The hips bone is always looked for, even if no track or mask mentions it.
        var names = new HashSet<string>(StringComparer.Ordinal) { ctrl.HipsBone };
        foreach (var layer in ctrl.Layers)
        {
            foreach (var s in layer.States)
                if (s.Clip is { } c) foreach (var t in c.Tracks) names.Add(t.Bone);
            // Masked bones are collected too, since a layer's mask is stored per bone index and
            // needs an index for each name.
            foreach (var m in layer.Mask) names.Add(m);
        }
        boneIndex.Clear();
        var list = new List<Transform>();
        Collect(Transform, names, list);
        bones = list.ToArray();
        int n = bones.Length;
        bindLocal = new Quaternion[n];
        bindToRoot = new Quaternion[n];
        bindToRootInv = new Quaternion[n];
        // Dividing out this object's own rotation makes the bind data independent of the way the
        // character faces when bound.
        var rootInv = Quaternion.Inverse(Transform.Rotation);
        for (int i = 0; i < n; i++)
        {
            bindLocal[i] = bones[i].LocalRotation;
            bindToRoot[i] = Quaternion.Normalize(rootInv * bones[i].Rotation);
            bindToRootInv[i] = Quaternion.Inverse(bindToRoot[i]);
        }
        hips = boneIndex.GetValueOrDefault(ctrl.HipsBone, -1);
        if (hips >= 0)
        {
            hipsBindLocal = bones[hips].LocalPosition;
            var p = bones[hips].Parent;
            hipsParentToRootInv = p is null ? Quaternion.Identity : Quaternion.Inverse(Quaternion.Normalize(rootInv * p.Rotation));
        }
        clipBones.Clear();
        foreach (var layer in ctrl.Layers)
            foreach (var s in layer.States)
                if (s.Clip is { } c && !clipBones.ContainsKey(c))
                {
                    // Tracks for bones this character lacks are kept as -1 and skipped in
                    // sampling, so one clip can serve skeletons that differ.
                    var map = new int[c.Tracks.Count];
                    for (int i = 0; i < map.Length; i++) map[i] = boneIndex.GetValueOrDefault(c.Tracks[i].Bone, -1);
                    clipBones[c] = map;
                }

        values = new float[ctrl.Parameters.Count];
        // Binding again puts every parameter back to its default, and the layers built below
        // return to their default states.
        for (int i = 0; i < values.Length; i++) values[i] = ctrl.Parameters[i].DefaultValue;
        output = new PoseBuffer(n); scratchA = new PoseBuffer(n); scratchB = new PoseBuffer(n);
        layers = new LayerRun[ctrl.Layers.Count];
        for (int i = 0; i < layers.Length; i++)
        {
            var l = ctrl.Layers[i];
            var run = new LayerRun { Layer = l, Weight = i == 0 ? 1 : l.DefaultWeight, Current = l.DefaultIndex, Snapshot = new PoseBuffer(n), Pose = new PoseBuffer(n), Mask = new bool[n] };
            // An empty mask means all bones. Mask names that were not found are dropped, so a mask
            // with no match at all leaves the layer driving nothing.
            if (l.Mask.Count == 0) Array.Fill(run.Mask, true);
            else foreach (var m in l.Mask) if (boneIndex.TryGetValue(m, out var bi)) run.Mask[bi] = true;
            layers[i] = run;
        }
        bound = true;
    }

    /// <summary>
    /// Depth first, visiting children of objects that do not match as well; this object itself is
    /// not tested. The index is taken before the bone is added, so it equals its place in the list,
    /// and of several objects with one name the first found is used.
    /// </summary>
    void Collect(Transform t, HashSet<string> names, List<Transform> into)
    {
        for (int i = 0; i < t.ChildCount; i++)
        {
            var c = t.GetChild(i);
            if (names.Contains(c.GameObject.Name) && boneIndex.TryAdd(c.GameObject.Name, into.Count)) into.Add(c);
            Collect(c, names, into);
        }
    }

    public int BoneIndexOf(string name) => boneIndex.GetValueOrDefault(name, -1);

    // ---- parameters ----

    int Param(string name, AnimatorParameterType type)
    {
        // Gives -1 for a missing controller or an unknown name, which callers ignore; a known name
        // used with the wrong type throws.
        if (ctrl is null) return -1;
        int i = ctrl.ParameterIndex(name);
        if (i >= 0 && ctrl.Parameters[i].Type != type)
            throw new InvalidOperationException($"animator parameter '{name}' is a {ctrl.Parameters[i].Type}, not a {type}");
        return i;
    }

    // unknown names are ignored, like a controller without that parameter
    public void SetFloat(string name, float value) { int i = Param(name, AnimatorParameterType.Float); if (i >= 0) values[i] = value; }
    public void SetInteger(string name, int value) { int i = Param(name, AnimatorParameterType.Int); if (i >= 0) values[i] = value; }
    public void SetBool(string name, bool value) { int i = Param(name, AnimatorParameterType.Bool); if (i >= 0) values[i] = value ? 1 : 0; }
    /// <summary>
    /// Stays set until a transition that tests it fires or ResetTrigger clears it, so a trigger no
    /// state reacts to yet is kept for later.
    /// </summary>
    public void SetTrigger(string name) { int i = Param(name, AnimatorParameterType.Trigger); if (i >= 0) values[i] = 1; }
    public void ResetTrigger(string name) { int i = Param(name, AnimatorParameterType.Trigger); if (i >= 0) values[i] = 0; }
    public float GetFloat(string name) { int i = Param(name, AnimatorParameterType.Float); return i >= 0 ? values[i] : 0; }
    public int GetInteger(string name) { int i = Param(name, AnimatorParameterType.Int); return i >= 0 ? (int)values[i] : 0; }
    public bool GetBool(string name) { int i = Param(name, AnimatorParameterType.Bool); return i >= 0 && values[i] != 0; }
    public bool IsTriggerSet(string name) { int i = Param(name, AnimatorParameterType.Trigger); return i >= 0 && values[i] != 0; }

    /// <summary>
    /// Evaluate mixes layer 0 at full weight whatever is stored here; the value matters for the
    /// layers above it.
    /// </summary>
    public void SetLayerWeight(int layer, float weight) => layers[layer].Weight = Math.Clamp(weight, 0, 1);
    public float GetLayerWeight(int layer) => layers[layer].Weight;
    public int GetLayerIndex(string name)
    {
        for (int i = 0; i < layers.Length; i++) if (layers[i].Layer.Name == name) return i;
        return -1;
    }

    // ---- state control ----

    public string CurrentStateName(int layer = 0) => layers[layer].Layer.States[layers[layer].Current].Name;
    /// <summary>The state being faded into, or null.</summary>
    public string? NextStateName(int layer = 0) => layers[layer].Next < 0 ? null : layers[layer].Layer.States[layers[layer].Next].Name;
    public bool IsInTransition(int layer = 0) => layers[layer].Next >= 0;
    /// <summary>Seconds of the current state's clip played (not wrapped).</summary>
    public float CurrentStateTime(int layer = 0) => layers[layer].Time;

    /// <summary>Jumps to a state at once.</summary>
    public void Play(string state, int layer = 0, float normalizedTime = 0)
    {
        var run = layers[layer];
        int s = StateIndex(run, state);
        run.Current = s;
        // The start is a fraction of the clip: 0.5 in a 2 second clip begins at 1 second. A state
        // without a clip begins at 0.
        run.Time = normalizedTime * (run.Layer.States[s].Clip?.Length ?? 0);
        run.Next = -1;
        run.FromSnapshot = false;
    }

    /// <summary>Jumps to the layer's default state.</summary>
    public void PlayDefault(int layer = 0) => Play(layers[layer].Layer.States[layers[layer].Layer.DefaultIndex].Name, layer);

    /// <summary>Fades from the current pose into a state over <paramref name="duration"/> seconds.</summary>
    public void CrossFade(string state, float duration, int layer = 0) => StartTransition(layers[layer], StateIndex(layers[layer], state), duration);

    static int StateIndex(LayerRun run, string state)
    {
        int s = run.Layer.IndexOf(state);
        if (s < 0) throw new ArgumentException($"layer '{run.Layer.Name}' has no state '{state}'");
        return s;
    }

    /// <summary>
    /// Used by CrossFade and by fired transitions alike. A duration of zero or less cuts to the
    /// target at once, which also guarantees that Fade never divides by zero.
    /// </summary>
    void StartTransition(LayerRun run, int target, float duration)
    {
        if (duration <= 0)
        {
            run.Current = target; run.Time = 0; run.Next = -1; run.FromSnapshot = false;
            return;
        }
        if (run.Next >= 0)
        {
            // interrupted mid-fade: fade on from what is showing now
            SampleLayer(run, run.Snapshot);
            // Set only after sampling: SampleLayer reads this flag to choose its source, and
            // setting it earlier would make it copy a snapshot not yet taken. Next must also still
            // name the old target at that point.
            run.FromSnapshot = true;
        }
        else run.FromSnapshot = false;
        run.Next = target;
        run.NextTime = 0;
        run.FadeElapsed = 0;
        run.FadeDuration = duration;
    }

    // ---- evaluation ----

    internal void Evaluate(float dt)
    {
        // Nothing is written before a successful Bind, so an animator without a controller leaves
        // its bones alone.
        if (!bound || ctrl is null) return;
        // Speed scales the fades along with the clip clocks, because FadeElapsed grows by the same
        // dt.
        dt *= speed;
        Vector3 rootDelta = Vector3.Zero;
        for (int li = 0; li < layers.Length; li++)
        {
            var run = layers[li];
            var states = run.Layer.States;
            // Taken before the clocks move, so the two states' shares of root travel add up to 1:
            // a fade at 0.25 counts 0.75 of the old state's travel and 0.25 of the new one's. Only
            // layer 0 moves the character.
            float wNext = run.Next >= 0 ? Fade(run) : 0;
            if (!run.FromSnapshot) rootDelta += Advance(states[run.Current], ref run.Time, dt, li == 0 ? 1 - wNext : 0);
            if (run.Next >= 0)
            {
                rootDelta += Advance(states[run.Next], ref run.NextTime, dt, li == 0 ? wNext : 0);
                run.FadeElapsed += dt;
                // The new state keeps the clock it ran during the fade; starting it again from 0
                // would make the pose jump.
                if (run.FadeElapsed >= run.FadeDuration)
                {
                    run.Current = run.Next; run.Time = run.NextTime; run.Next = -1; run.FromSnapshot = false;
                }
            }
            // Checked after the clocks have moved. A fade begun here has weight 0 this frame, so
            // the pose still shows the old state, while a cut shows the new state at time 0.
            CheckTransitions(run);
        }

        output.Clear();
        for (int li = 0; li < layers.Length; li++)
        {
            var run = layers[li];
            // A layer at zero weight has still run its clocks, transitions and events above; only
            // the sampling is saved.
            if (li > 0 && run.Weight <= 0) continue;
            SampleLayer(run, run.Pose);
            float w = li == 0 ? 1 : run.Weight;
            var pose = run.Pose;
            for (int b = 0; b < bones.Length; b++)
            {
                // A base layer bone without a track is written as no offset, that is the bind
                // pose. On higher layers such a bone is skipped, which leaves the pose from the
                // layers below.
                if (!run.Mask[b] || (li > 0 && !pose.Has[b])) continue;
                // Layers apply in index order, each over the result so far. At weight 1 a layer
                // replaces the bone's rotation outright, at 0.5 it goes halfway.
                output.Rot[b] = w >= 1 ? pose.Rot[b] : Quaternion.Slerp(output.Rot[b], pose.Rot[b], w);
            }
            if (pose.HasHips && (li == 0 || (hips >= 0 && run.Mask[hips])))
                output.Hips = w >= 1 ? pose.Hips : Vector3.Lerp(output.Hips, pose.Hips, w);
        }
        // Events go out last, when the pose is written and the layer loops are over, so a handler
        // may call Play or CrossFade without disturbing them.
        Write(rootDelta);
        DispatchEvents();
    }

    /// <summary>
    /// Smoothstep of the fade's progress, slow at both ends: a quarter of the way gives 0.0625 *
    /// 2.5 = 0.156, halfway gives 0.5.
    /// </summary>
    static float Fade(LayerRun run)
    {
        float x = Math.Clamp(run.FadeElapsed / run.FadeDuration, 0, 1);
        return x * x * (3 - 2 * x);
    }

    /// <summary>Moves a state's clock, queues the events it passes and returns its hips travel (weighted).</summary>
    Vector3 Advance(AnimatorState state, ref float time, float dt, float rootWeight)
    {
        var clip = state.Clip;
        // A negative index means the state has no speed parameter and plays at its own speed
        // alone.
        float step = dt * state.Speed * (state.SpeedParameterIndex >= 0 ? values[state.SpeedParameterIndex] : 1);
        float before = time;
        time += step;
        // At a standstill or in reverse the clock still changes, but no events are queued and no
        // travel is returned.
        if (clip is null || step <= 0) return Vector3.Zero;
        float len = clip.Length;
        if (!clip.Loop)
        {
            // Both ends are held at the clip's length. In a 1 second clip a step from 0.9 to 1.1
            // covers 0.9 to 1, and later steps cover 1 to 1, which holds no events and no travel.
            float a = Math.Min(before, len), b = Math.Min(time, len);
            QueueEvents(clip, a, b, before == 0);
            return applyRootMotion && clip.HipsOffset is { } h && rootWeight > 0 ? (h.Evaluate(b) - h.Evaluate(a)) * rootWeight : Vector3.Zero;
        }
        // looping: walk across every wrap in the step
        Vector3 travel = Vector3.Zero;
        // With a length of 1, a step from 0.9 to 1.2 is done in two pieces, 0.9 to 1 and 0 to 0.2.
        // Subtracting the two end samples directly would count the jump back at the seam as
        // travel.
        float t0 = before;
        bool first = before == 0;
        while (t0 < time)
        {
            float cycleStart = MathF.Floor(t0 / len) * len;
            float t1 = Math.Min(time, cycleStart + len);
            float a = t0 - cycleStart, b = t1 - cycleStart;
            QueueEvents(clip, a, b, first);
            if (applyRootMotion && clip.HipsOffset is { } h) travel += h.Evaluate(b) - h.Evaluate(a);
            first = b >= len;   // the next cycle starts exactly at 0: include events placed at 0
            // Rounding can put the computed end of the cycle at or before t0; without this exit
            // the loop would not advance.
            if (t1 <= t0) break;
            t0 = t1;
        }
        return travel * rootWeight;
    }

    /// <summary>
    /// The range excludes its start and includes its end, so steps that share a border send an
    /// event once: one at 0.5 fires in the step 0.4 to 0.5, not in 0.5 to 0.6. includeStart covers
    /// events at the very beginning, which no earlier step could have reached.
    /// </summary>
    void QueueEvents(AnimationClip clip, float from, float to, bool includeStart)
    {
        var evs = clip.Events;
        for (int i = 0; i < evs.Count; i++)
        {
            float t = evs[i].Time;
            if ((t > from || (includeStart && t >= from)) && t <= to) pendingEvents.Add(evs[i].Name);
        }
    }

    void CheckTransitions(LayerRun run)
    {
        // During a fade the state being entered is the one whose transitions count, so a fade can
        // be interrupted by its own target's transitions.
        int from = run.Next >= 0 ? run.Next : run.Current;
        float fromTime = run.Next >= 0 ? run.NextTime : run.Time;
        var state = run.Layer.States[from];
        // Any-state transitions come before the state's own, and in both lists the first that
        // holds wins; at most one fires per layer and frame. Without the target test, a condition
        // that stays true would restart the state again and again.
        foreach (var t in run.Layer.AnyStateTransitions)
            if ((t.Target != from || t.CanTransitionToSelf) && Holds(t, state, fromTime)) { Fire(run, t); return; }
        foreach (var t in state.Transitions)
            if (Holds(t, state, fromTime)) { Fire(run, t); return; }
    }

    bool Holds(StateTransition t, AnimatorState state, float time)
    {
        // The time is not wrapped, so on a looping clip an exit time of 0.9 is met from 0.9
        // lengths onward, including at 1.3. A state without a clip has no length and skips the
        // wait.
        if (t.ExitTime is { } exit)
        {
            float len = state.Clip?.Length ?? 0;
            if (len > 0 && time / len < exit) return false;
        }
        var conds = t.Conditions;
        for (int i = 0; i < conds.Count; i++)
        {
            var c = conds[i];
            float v = values[c.ParameterIndex];
            // Equality compares whole numbers with fractions cut off, so a threshold of 2.7
            // matches the value 2.
            bool ok = c.Mode switch
            {
                ConditionMode.If => v != 0,
                ConditionMode.IfNot => v == 0,
                ConditionMode.Greater => v > c.Threshold,
                ConditionMode.Less => v < c.Threshold,
                ConditionMode.Equals => (int)v == (int)c.Threshold,
                _ => (int)v != (int)c.Threshold,
            };
            if (!ok) return false;
        }
        // All conditions must hold together; a transition with none depends on its exit time
        // alone, or fires at the first check if it has none.
        return true;
    }

    void Fire(LayerRun run, StateTransition t)
    {
        var conds = t.Conditions;   // by index: a foreach over the list interface boxes its enumerator
        // Firing uses up the triggers it tested. Layers are checked in order and share the values,
        // so a trigger taken by layer 0 is already clear when layer 1 looks.
        for (int i = 0; i < conds.Count; i++)
            if (ctrl!.Parameters[conds[i].ParameterIndex].Type == AnimatorParameterType.Trigger) values[conds[i].ParameterIndex] = 0;
        StartTransition(run, t.Target, t.Duration);
    }

    void SampleLayer(LayerRun run, PoseBuffer into)
    {
        var states = run.Layer.States;
        if (run.Next < 0) { SampleState(states[run.Current], run.Time, into); return; }
        var a = scratchA;
        // The snapshot is copied rather than used in place because the target may be that same
        // snapshot, when an interrupted fade is interrupted again; the Clear below would otherwise
        // erase the source.
        if (run.FromSnapshot) a.CopyFrom(run.Snapshot);
        else SampleState(states[run.Current], run.Time, a);
        SampleState(states[run.Next], run.NextTime, scratchB);
        float w = Fade(run);
        into.Clear();
        for (int b = 0; b < bones.Length; b++)
        {
            bool ha = a.Has[b], hb = scratchB.Has[b];
            // A bone driven by either side counts as driven for the whole fade. The side without a
            // track contributes no offset, so the bone eases to or from the bind pose.
            into.Has[b] = ha || hb;
            into.Rot[b] = Quaternion.Slerp(a.Rot[b], scratchB.Rot[b], w);
        }
        into.HasHips = a.HasHips || scratchB.HasHips;
        into.Hips = Vector3.Lerp(a.Hips, scratchB.Hips, w);
    }

    void SampleState(AnimatorState state, float time, PoseBuffer into)
    {
        into.Clear();
        var clip = state.Clip;
        if (clip is null) return;
        float t = clip.LocalTime(time);
        // Bind made an entry for each clip in the controller's states; a clip given to a state
        // later has none, so the animator must be bound again first.
        var map = clipBones[clip];
        var tracks = clip.Tracks;
        for (int i = 0; i < map.Length; i++)
        {
            int b = map[i];
            if (b < 0) continue;
            into.Rot[b] = MathUtil.Euler(tracks[i].Rotation.Evaluate(t));
            into.Has[b] = true;
        }
        if (clip.HipsOffset is { } h) { into.Hips = h.Evaluate(t); into.HasHips = true; }
    }

    /// <summary>
    /// Multiplying by the inverse bind rotation on one side and the bind rotation on the other
    /// restates a turn about the character's axes in the bone's frame. With no offset the two
    /// cancel and the bone gets its bind rotation, so every collected bone is overwritten each
    /// frame, whether a clip drives it or not.
    /// </summary>
    void Write(Vector3 rootDelta)
    {
        for (int b = 0; b < bones.Length; b++)
        {
            // the offset is about the character's axes: carry it into the bone's own frame
            var local = bindLocal[b] * (bindToRootInv[b] * output.Rot[b] * bindToRoot[b]);
            bones[b].LocalRotation = local;
        }
        if (hips >= 0)
        {
            var offset = output.Hips;
            if (applyRootMotion)
            {
                // Sideways and forward motion goes to the object instead of the hips; leaving it
                // in both would move the body twice. Height stays with the hips, so its part of
                // the travel is dropped.
                offset.X = 0; offset.Z = 0;
                rootDelta.Y = 0;
                if (rootDelta != Vector3.Zero) Transform.Position += Vector3.Transform(rootDelta, Transform.Rotation);
            }
            bones[hips].LocalPosition = hipsBindLocal + Vector3.Transform(offset, hipsParentToRootInv);
        }
    }

    void DispatchEvents()
    {
        if (pendingEvents.Count == 0) return;
        for (int i = 0; i < pendingEvents.Count; i++) GameObject.SendMessage(pendingEvents[i]);
        // Clearing keeps the list's capacity, so later frames can queue events without allocating.
        pendingEvents.Clear();
    }

    /// <summary>The bind local rotation of a bone (its rest pose relative to its parent).</summary>
    public Quaternion BindLocalRotation(int bone) => bindLocal[bone];
    public Vector3 HipsBindLocalPosition => hipsBindLocal;
    public int HipsIndex => hips;
}

/// <summary>Runs the animators, then the ragdoll blends, then the IK solvers, once per frame after Update.</summary>
internal sealed class AnimationSystem : EngineSystem
{
    readonly List<Animator> animators = new();
    readonly List<IPoseStage> stages = new();

    // after the tweens, so IK targets moved by them are where they will be drawn
    public override int Order => 100;

    /// <summary>
    /// The check keeps an animator from being evaluated twice in a frame, which would run its
    /// clocks at double speed.
    /// </summary>
    public void Add(Animator a) { if (!animators.Contains(a)) animators.Add(a); }
    public void Remove(Animator a) => animators.Remove(a);

    public void Add(IPoseStage s)
    {
        if (stages.Contains(s)) return;
        int i = 0;
        while (i < stages.Count && stages[i].StageOrder <= s.StageOrder) i++;
        // Keeps the list in ascending StageOrder, with equal orders in the sequence they were
        // added: 10 put into 0, 10, 20 lands just before 20.
        stages.Insert(i, s);
    }

    public void Remove(IPoseStage s) => stages.Remove(s);

    protected internal override void AfterUpdate()
    {
        float dt = Engine.Time.FrameDeltaTime;
        // Looping by index matters because Evaluate sends events, and a handler that enables or
        // disables an animator changes this list; a foreach would throw.
        for (int i = 0; i < animators.Count; i++) animators[i].Evaluate(dt);
        // Runs only after all animators are done, since Evaluate overwrites the bones' local
        // rotations and would undo anything a stage had set before it.
        for (int i = 0; i < stages.Count; i++) stages[i].AfterAnimation(dt);
    }
}

/// <summary>Work on a character's pose after its animator has written it (ragdoll blend, IK).</summary>
internal interface IPoseStage
{
    /// <summary>
    /// Lower values run first. The order is read when a stage is added, so changing it afterwards
    /// does not move a stage already in the list.
    /// </summary>
    int StageOrder { get; }
    void AfterAnimation(float dt);
}
