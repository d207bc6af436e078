/*
 * Turns JSON animation files into clips and controllers and keeps them by name, with no entry
 * removed later. GetController and GetClipSet look in their dictionary first; on a miss they
 * locate the file, parse it, build the result and store it only once the whole read has succeeded.
 * Reading a controller calls GetClipSet for the sets it names, so those are cached on the way.
 * Content the readers reject is reported as a ContentException carrying the file and, where known,
 * the clip or controller concerned.
 */
using System.Numerics;
using System.Text.Json;
using Flingfall.Engine.Data;

namespace Flingfall.Engine;

/// <summary>
/// Clip sets and controllers read from Content/animations/NAME.json on first use, once per engine.
/// A clip set file is {"clips": [...]}; a controller file is {"controller": {...}} naming the clip sets
/// it plays. Code may register its own under a name (tests, tools).
/// </summary>
public sealed class AnimationLibrary : EngineSystem
{
    /// <summary>
    /// File name to clip name to clip. Both levels compare ordinally, so names that differ only in
    /// case are separate entries.
    /// </summary>
    readonly Dictionary<string, Dictionary<string, AnimationClip>> clipSets = new(StringComparer.Ordinal);
    readonly Dictionary<string, AnimatorController> controllers = new(StringComparer.Ordinal);

    public string FolderPath => Path.Combine(Engine.Options.ContentRoot, "animations");

    public static AnimationLibrary Of(Engine engine) => engine.GetSystem<AnimationLibrary>();

    public void AddController(AnimatorController controller)
    {
        // Resolve goes first: if it throws, the dictionary keeps whatever it held under this name.
        // The assignment then replaces an earlier controller of the same name.
        controller.Resolve();
        controllers[controller.Name] = controller;
    }

    public AnimatorController GetController(string name)
    {
        // Controllers registered through AddController are found here too, so they take precedence
        // over a file of that name and need no file at all.
        if (controllers.TryGetValue(name, out var c)) return c;
        var file = FileFor(name);
        using var doc = ObjectFileBuilder.Parse(file);
        if (!doc.RootElement.TryGetProperty("controller", out var node))
            throw Fault(file, "", "a controller file is {\"controller\": {...}}");
        c = ReadController(name, node, file);
        // Reached only after a complete read. A controller that failed leaves no entry, so the
        // next request reads its file again.
        controllers[name] = c;
        return c;
    }

    public IReadOnlyDictionary<string, AnimationClip> GetClipSet(string name)
    {
        if (clipSets.TryGetValue(name, out var set)) return set;
        var file = FileFor(name);
        using var doc = ObjectFileBuilder.Parse(file);
        if (!doc.RootElement.TryGetProperty("clips", out var node) || node.ValueKind != JsonValueKind.Array)
            throw Fault(file, "", "a clip set file is {\"clips\": [...]}");
        set = new Dictionary<string, AnimationClip>(StringComparer.Ordinal);
        foreach (var c in node.EnumerateArray())
        {
            var clip = ReadClip(c, file);
            // A clip name must be unique within one file. Across files it may repeat, because
            // ReadController merges the sets and lets the later one win.
            if (!set.TryAdd(clip.Name, clip)) throw Fault(file, clip.Name, "two clips with this name");
        }
        clipSets[name] = set;
        return set;
    }

    string FileFor(string name)
    {
        var file = Path.Combine(FolderPath, name + ".json");
        // Only plain names directly under the animations folder are accepted: "walk" works, while
        // "hero/walk" is refused even if such a file exists.
        if (name.Length == 0 || name.Contains('/') || name.Contains('\\') || name.Contains("..") || !File.Exists(file))
            throw Fault(file, "", $"no animation file named '{name}'");
        return file;
    }

    static ContentException Fault(string file, string where, string message) =>
        new(new[] { new ContentError(file, where, "", message) });

    static AnimationClip ReadClip(JsonElement c, string file)
    {
        // Read outside the try because the catch below needs the name to say which clip is at
        // fault.
        string name = Str(c, "name", file, "clip");
        try
        {
            float length = Num(c, "length", file, name);
            // Only a literal true loops; a missing value, 1 or the string "true" gives a one-shot
            // clip.
            bool loop = c.TryGetProperty("loop", out var l) && l.ValueKind == JsonValueKind.True;
            var tracks = new List<BoneTrack>();
            if (c.TryGetProperty("tracks", out var tr))
                foreach (var p in tr.EnumerateObject()) tracks.Add(new BoneTrack(p.Name, ReadCurve(p.Value, length, loop)));
            VectorCurve? hips = c.TryGetProperty("hips", out var h) ? ReadCurve(h, length, loop) : null;
            var events = new List<AnimationEvent>();
            if (c.TryGetProperty("events", out var ev))
                foreach (var e in ev.EnumerateArray())
                {
                    if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != 2) throw new FormatException("an event is [time, \"Name\"]");
                    events.Add(new AnimationEvent((float)e[0].GetDouble(), e[1].GetString() ?? ""));
                }
            return new AnimationClip(name, length, loop, tracks, hips, events);
        }
        catch (Exception e) when (e is FormatException or ArgumentException or InvalidOperationException or KeyNotFoundException)
        {
            // JsonElement getters throw InvalidOperationException on a value of the wrong kind,
            // and the clip and curve constructors throw ArgumentException, so both end up here
            // with the clip's name attached.
            throw Fault(file, name, e.Message);
        }
    }

    /// <summary>Keys are [time, [x, y, z]].</summary>
    static VectorCurve ReadCurve(JsonElement e, float length, bool loop)
    {
        if (e.ValueKind != JsonValueKind.Array) throw new FormatException("a curve is a list of [time, [x, y, z]] keys");
        var keys = new List<(float, Vector3)>();
        foreach (var k in e.EnumerateArray())
        {
            if (k.ValueKind != JsonValueKind.Array || k.GetArrayLength() != 2) throw new FormatException("a key is [time, [x, y, z]]");
            var v = ValueReader.Floats(k[1], 3, 3);
            float t = (float)k[0].GetDouble();
            // The small allowance past the end absorbs rounding in hand-written or exported times:
            // in a clip of length 1, a key at 1.00005 passes and one at 1.001 is refused.
            if (t < 0 || t > length + 1e-4f) throw new FormatException($"key at {t} lies outside the clip (0..{length})");
            keys.Add((t, new Vector3(v[0], v[1], v[2])));
        }
        // The curve constructor sorts the keys, so the file may list them in any order, but it
        // throws on an empty list or on two keys at the same time.
        return new VectorCurve(keys, length, loop);
    }

    /// <summary>
    /// Clips are gathered before the layers because states look them up by name. Transitions carry
    /// their target only as a name at this stage, so they can point at a state further down the
    /// file; Resolve is called once all layers are in.
    /// </summary>
    AnimatorController ReadController(string name, JsonElement node, string file)
    {
        var ctrl = new AnimatorController(name);
        try
        {
            // One flat table for all the sets. When two sets hold a clip of the same name, the set
            // listed later replaces the earlier one for this controller.
            var clips = new Dictionary<string, AnimationClip>(StringComparer.Ordinal);
            if (node.TryGetProperty("clips", out var sets))
                foreach (var s in sets.EnumerateArray())
                    foreach (var kv in GetClipSet(s.GetString() ?? "")) clips[kv.Key] = kv.Value;
            if (node.TryGetProperty("hips", out var hb)) ctrl.HipsBone = hb.GetString() ?? "Hips";
            if (node.TryGetProperty("parameters", out var ps))
                foreach (var p in ps.EnumerateObject())
                {
                    // A parameter is either a bare type name or an object with "type" and an
                    // optional "default". Enum.Parse is case-sensitive here and throws on an
                    // unknown name, which becomes a content fault.
                    var type = Enum.Parse<AnimatorParameterType>(p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString()! : p.Value.GetProperty("type").GetString()!);
                    // Every parameter type shares a float value, so true becomes 1 and false 0;
                    // without a default the value starts at 0.
                    float def = p.Value.ValueKind == JsonValueKind.Object && p.Value.TryGetProperty("default", out var d)
                        ? d.ValueKind switch { JsonValueKind.True => 1, JsonValueKind.False => 0, _ => (float)d.GetDouble() } : 0;
                    ctrl.Parameters.Add(new AnimatorParameter(p.Name, type, def));
                }
            // GetProperty throws when "layers" is missing, so a controller without it is refused;
            // the same goes for "states" in a layer.
            foreach (var ln in node.GetProperty("layers").EnumerateArray())
            {
                var layer = new AnimatorLayer(Str(ln, "name", file, name),
                    ln.TryGetProperty("weight", out var w) ? (float)w.GetDouble() : 1,
                    ln.TryGetProperty("mask", out var m) ? m.EnumerateArray().Select(x => x.GetString() ?? "") : null);
                if (ln.TryGetProperty("default", out var def)) layer.DefaultState = def.GetString();
                foreach (var sn in ln.GetProperty("states").EnumerateArray())
                {
                    var sname = Str(sn, "name", file, name);
                    AnimationClip? clip = null;
                    // A state without a clip name is allowed and simply plays nothing; a name that
                    // no loaded set contains is an error.
                    if (sn.TryGetProperty("clip", out var cn) && cn.ValueKind == JsonValueKind.String)
                        clip = clips.GetValueOrDefault(cn.GetString()!) ?? throw new FormatException($"state '{sname}' plays unknown clip '{cn.GetString()}'");
                    var state = new AnimatorState(sname, clip,
                        sn.TryGetProperty("speed", out var sp) ? (float)sp.GetDouble() : 1,
                        sn.TryGetProperty("speedParameter", out var spp) ? spp.GetString() : null);
                    if (sn.TryGetProperty("transitions", out var ts))
                        foreach (var t in ts.EnumerateArray()) state.Transitions.Add(ReadTransition(t));
                    layer.States.Add(state);
                }
                if (ln.TryGetProperty("any", out var any))
                    foreach (var t in any.EnumerateArray()) layer.AnyStateTransitions.Add(ReadTransition(t));
                ctrl.Layers.Add(layer);
            }
            ctrl.Resolve();
        }
        catch (Exception e) when (e is FormatException or ArgumentException or InvalidOperationException or KeyNotFoundException)
        {
            throw Fault(file, name, e.Message);
        }
        return ctrl;
    }

    /// <summary>{"to": "State", "duration": 0.2, "exitTime": 0.9, "when": [["trigger"], ["dance", "Equals", 2], ["fly", "IfNot"]]}.</summary>
    static StateTransition ReadTransition(JsonElement t)
    {
        var conditions = new List<TransitionCondition>();
        if (t.TryGetProperty("when", out var when))
            foreach (var c in when.EnumerateArray())
            {
                if (c.ValueKind != JsonValueKind.Array || c.GetArrayLength() is < 1 or > 3) throw new FormatException("a condition is [parameter], [parameter, mode] or [parameter, mode, value]");
                // One element means the parameter must be non-zero: ["jump"] reads as mode If with
                // threshold 0, while ["dance", "Equals", 2] sets all three.
                var mode = c.GetArrayLength() >= 2 ? Enum.Parse<ConditionMode>(c[1].GetString()!) : ConditionMode.If;
                conditions.Add(new TransitionCondition(c[0].GetString()!, mode, c.GetArrayLength() == 3 ? (float)c[2].GetDouble() : 0));
            }
        // Null means the transition does not wait for the clip, which differs from 0 only in form:
        // Animator skips the time test altogether.
        float? exit = t.TryGetProperty("exitTime", out var et) && et.ValueKind == JsonValueKind.Number ? (float)et.GetDouble() : null;
        // "to" is required and throws when absent; a missing duration gives a fade of a quarter
        // second.
        return new StateTransition(t.GetProperty("to").GetString()!, t.TryGetProperty("duration", out var d) ? (float)d.GetDouble() : 0.25f,
            conditions, exit, t.TryGetProperty("toSelf", out var ts) && ts.ValueKind == JsonValueKind.True);
    }

    static string Str(JsonElement e, string key, string file, string where) =>
        e.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString()! : throw Fault(file, where, $"missing \"{key}\"");

    /// <summary>
    /// Unlike the optional values read with defaults elsewhere, a missing or non-numeric value here
    /// stops the read, since a clip cannot be built without its length.
    /// </summary>
    static float Num(JsonElement e, string key, string file, string where) =>
        e.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.Number ? (float)v.GetDouble() : throw Fault(file, where, $"missing number \"{key}\"");
}
