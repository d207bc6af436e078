using System.Numerics;

namespace Flingfall.Bench;

public enum BoneShape { Box, Sphere, Capsule }
public enum BoneJoint { None, Character, Hinge }

/// <summary>
/// One bone of a standing ragdoll, all in world space at rest (every bone unrotated). Size is the box's
/// full size, or (radius, height, direction) for a capsule, or (radius, 0, 0) for a sphere.
/// </summary>
public sealed record Bone(
    string Name, string? Parent, BoneShape Shape, Vector3 Size, Vector3 Position, float Mass,
    BoneJoint Joint = BoneJoint.None, Vector3 Anchor = default, Vector3 Axis = default, Vector3 SwingAxis = default,
    float Low = 0, float High = 0, float Swing = 0);

/// <summary>An 11-bone human figure about 1.75 units tall, hips at the given point.</summary>
public static class RagdollLayout
{
    public static IReadOnlyList<Bone> Human(Vector3 hips)
    {
        Vector3 P(float x, float y) => hips + new Vector3(x, y, 0);
        var up = Vector3.UnitY;
        var bones = new List<Bone>
        {
            new("Hips", null, BoneShape.Box, new Vector3(0.32f, 0.2f, 0.2f), P(0, 0), 3f),
            new("Chest", "Hips", BoneShape.Box, new Vector3(0.36f, 0.34f, 0.2f), P(0, 0.28f), 3f,
                BoneJoint.Character, P(0, 0.1f), up, Vector3.UnitX, -20, 20, 25),
            new("Head", "Chest", BoneShape.Sphere, new Vector3(0.12f, 0, 0), P(0, 0.6f), 1f,
                BoneJoint.Character, P(0, 0.46f), up, Vector3.UnitX, -40, 40, 30),
        };
        foreach (var side in new[] { -1f, 1f })
        {
            string s = side < 0 ? "Left" : "Right";
            var outward = new Vector3(side, 0, 0);
            bones.Add(new(s + "UpperArm", "Chest", BoneShape.Capsule, new Vector3(0.06f, 0.3f, 0), P(side * 0.34f, 0.38f), 1f,
                BoneJoint.Character, P(side * 0.19f, 0.38f), outward, Vector3.UnitZ, -60, 60, 70));
            bones.Add(new(s + "LowerArm", s + "UpperArm", BoneShape.Capsule, new Vector3(0.05f, 0.3f, 0), P(side * 0.64f, 0.38f), 0.8f,
                BoneJoint.Hinge, P(side * 0.49f, 0.38f), Vector3.UnitY, default, 0, 130));
            bones.Add(new(s + "UpperLeg", "Hips", BoneShape.Capsule, new Vector3(0.08f, 0.44f, 1), P(side * 0.1f, -0.33f), 2f,
                BoneJoint.Character, P(side * 0.1f, -0.1f), -up, Vector3.UnitX, -30, 30, 60));
            bones.Add(new(s + "LowerLeg", s + "UpperLeg", BoneShape.Capsule, new Vector3(0.07f, 0.44f, 1), P(side * 0.1f, -0.79f), 1.5f,
                BoneJoint.Hinge, P(side * 0.1f, -0.56f), Vector3.UnitX, default, -130, 0));
        }
        return bones;
    }
}
