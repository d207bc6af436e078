using System.Numerics;

namespace Flingfall.Engine;

/// <summary>
/// Keyframed motion of a character: per bone, rotations as Euler angles in degrees applied on top of the
/// bind pose about the character's own axes (x right, y up, z forward), and the hips' offset from their
/// bind position. Keys are joined by smooth cubic curves; looping clips wrap their tangents.
/// </summary>
public sealed class AnimationClip
{
    public string Name { get; }
    public float Length { get; }
    public bool Loop { get; }
    public IReadOnlyList<BoneTrack> Tracks => tracks;
    public VectorCurve? HipsOffset { get; }
    public IReadOnlyList<AnimationEvent> Events => events;

    readonly BoneTrack[] tracks;
    readonly AnimationEvent[] events;

    public AnimationClip(string name, float length, bool loop, IEnumerable<BoneTrack> tracks, VectorCurve? hipsOffset = null, IEnumerable<AnimationEvent>? events = null)
    {
        if (!(length > 0)) throw new ArgumentException($"clip '{name}' needs a positive length");
        Name = name;
        Length = length;
        Loop = loop;
        this.tracks = tracks.ToArray();
        HipsOffset = hipsOffset;
        this.events = (events ?? Array.Empty<AnimationEvent>()).OrderBy(e => e.Time).ToArray();
    }

    /// <summary>Time within the clip for a playing time: wrapped when looping, held at the end otherwise.</summary>
    public float LocalTime(float time) => Loop ? ((time % Length) + Length) % Length : Math.Clamp(time, 0, Length);
}

/// <summary>One bone's rotation curve (Euler degrees about the character's axes).</summary>
public sealed class BoneTrack(string bone, VectorCurve rotation)
{
    public string Bone { get; } = bone;
    public VectorCurve Rotation { get; } = rotation;
}

/// <summary>A named message sent to the character's behaviours when playback passes <see cref="Time"/>.</summary>
public readonly record struct AnimationEvent(float Time, string Name);

/// <summary>
/// A smooth curve of 3-vectors through keys (cardinal tangents, flat at the ends of a non-looping
/// curve). A looping curve of length L treats the key at 0 as also sitting at L.
/// </summary>
public sealed class VectorCurve
{
    readonly float[] times;
    readonly Vector3[] values;
    readonly Vector3[] tangents;

    public int KeyCount => times.Length;
    public float TimeAt(int i) => times[i];
    public Vector3 ValueAt(int i) => values[i];

    public VectorCurve(IReadOnlyList<(float Time, Vector3 Value)> keys, float length, bool loop)
    {
        if (keys.Count == 0) throw new ArgumentException("a curve needs at least one key");
        var sorted = keys.OrderBy(k => k.Time).ToList();
        for (int i = 1; i < sorted.Count; i++)
            if (sorted[i].Time <= sorted[i - 1].Time) throw new ArgumentException($"two keys at time {sorted[i].Time}");
        if (loop && sorted[^1].Time < length - 1e-5f) sorted.Add((length, sorted[0].Value));
        times = sorted.Select(k => k.Time).ToArray();
        values = sorted.Select(k => k.Value).ToArray();
        tangents = new Vector3[times.Length];
        int n = times.Length;
        for (int i = 0; i < n; i++)
        {
            if (n == 1) break;
            if (i > 0 && i < n - 1)
                tangents[i] = (values[i + 1] - values[i - 1]) / (times[i + 1] - times[i - 1]);
            else if (loop && n > 2)
            {
                // the ends meet: use the keys on either side of the seam
                var prev = values[n - 2]; float tp = times[n - 2] - length;
                var next = values[1]; float tn = times[1];
                tangents[i] = (next - prev) / (tn - tp);
            }
            // otherwise flat, so a one-shot clip eases in and out of its end poses
        }
    }

    public Vector3 Evaluate(float t)
    {
        int n = times.Length;
        if (n == 1 || t <= times[0]) return values[0];
        if (t >= times[n - 1]) return values[n - 1];
        int lo = 0, hi = n - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (times[mid] <= t) lo = mid; else hi = mid;
        }
        float dt = times[hi] - times[lo];
        float s = (t - times[lo]) / dt;
        float s2 = s * s, s3 = s2 * s;
        float h00 = 2 * s3 - 3 * s2 + 1, h10 = s3 - 2 * s2 + s, h01 = -2 * s3 + 3 * s2, h11 = s3 - s2;
        return h00 * values[lo] + h10 * dt * tangents[lo] + h01 * values[hi] + h11 * dt * tangents[hi];
    }
}
