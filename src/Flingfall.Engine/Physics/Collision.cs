using System.Numerics;

namespace Flingfall.Engine;

/// <summary>A collision as seen by one side: who the other side is, how fast they met and where they touch.</summary>
public sealed class Collision
{
    internal readonly ContactPoint[] contacts = new ContactPoint[4];
    internal int contactCount;

    public Collider Collider { get; internal set; } = null!;
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;
    public GameObject GameObject => Collider.GameObject;
    public Transform Transform => Rigidbody?.Transform ?? Collider.Transform;
    /// <summary>The receiver's velocity minus the other's, at the first contact.</summary>
    public Vector3 RelativeVelocity { get; internal set; }
    public Vector3 Impulse { get; internal set; }

    public int ContactCount => contactCount;
    public ContactPoint GetContact(int index) =>
        (uint)index < (uint)contactCount ? contacts[index] : throw new ArgumentOutOfRangeException(nameof(index));
    public ReadOnlySpan<ContactPoint> Contacts => contacts.AsSpan(0, contactCount);

    /// <summary>Copies the contacts into a caller's buffer; returns how many.</summary>
    public int GetContacts(Span<ContactPoint> into)
    {
        int n = Math.Min(into.Length, contactCount);
        contacts.AsSpan(0, n).CopyTo(into);
        return n;
    }
}
