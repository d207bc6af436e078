/*
 * Diagonalises a symmetric 3×3 matrix by repeated plane rotations, each zeroing one off-diagonal
 * pair. The working matrix a ends with the eigenvalues on its diagonal, while v gathers the same
 * rotations and ends with the matching axes in its columns. The values come out unsorted; each
 * belongs to the axis of the same index in the returned rotation.
 */
using System.Numerics;
using Jitter2.LinearMath;

namespace Flingfall.Engine.PhysicsCore;

/// <summary>Principal axes of a symmetric 3×3 matrix (an inertia tensor) by Jacobi rotations.</summary>
internal static class SymmetricEigen
{
    public static void Decompose(in JSymmetricMatrix s, out Vector3 values, out Quaternion rotation)
    {
        Span<double> a = stackalloc double[9] { s.M11, s.M12, s.M13, s.M12, s.M22, s.M23, s.M13, s.M23, s.M33 };
        Span<double> v = stackalloc double[9] { 1, 0, 0, 0, 1, 0, 0, 0, 1 };
        for (int sweep = 0; sweep < 32; sweep++)
        {
            double off = a[1] * a[1] + a[2] * a[2] + a[5] * a[5];
            // Stops once the off-diagonal part is negligible; a diagonal input leaves at once with
            // the identity rotation. The limit is absolute, not relative to the matrix's size.
            if (off < 1e-20) break;
            for (int p = 0; p < 2; p++)
                for (int q = p + 1; q < 3; q++)
                {
                    double apq = a[p * 3 + q];
                    if (Math.Abs(apq) < 1e-30) continue;
                    double theta = (a[q * 3 + q] - a[p * 3 + p]) / (2 * apq);
                    double t = Math.Sign(theta) / (Math.Abs(theta) + Math.Sqrt(theta * theta + 1));
                    // Math.Sign(0) is 0, which would skip the rotation when the two diagonal
                    // entries are equal. With t = 1 the turn is 45 degrees: diagonal 2, 2 with
                    // off-diagonal 1 becomes 1 and 3.
                    if (theta == 0) t = 1;
                    double c = 1 / Math.Sqrt(t * t + 1), sn = t * c;
                    for (int k = 0; k < 3; k++)
                    {
                        double akp = a[k * 3 + p], akq = a[k * 3 + q];
                        a[k * 3 + p] = c * akp - sn * akq;
                        a[k * 3 + q] = sn * akp + c * akq;
                    }
                    for (int k = 0; k < 3; k++)
                    {
                        double apk = a[p * 3 + k], aqk = a[q * 3 + k];
                        a[p * 3 + k] = c * apk - sn * aqk;
                        a[q * 3 + k] = sn * apk + c * aqk;
                    }
                    for (int k = 0; k < 3; k++)
                    {
                        double vkp = v[k * 3 + p], vkq = v[k * 3 + q];
                        v[k * 3 + p] = c * vkp - sn * vkq;
                        v[k * 3 + q] = sn * vkp + c * vkq;
                    }
                }
        }
        values = new Vector3((float)a[0], (float)a[4], (float)a[8]);
        // columns of v are the principal axes; make the frame right-handed so it is a rotation
        var x = new Vector3((float)v[0], (float)v[3], (float)v[6]);
        var y = new Vector3((float)v[1], (float)v[4], (float)v[7]);
        var z = Vector3.Cross(x, y);
        // System.Numerics transforms row vectors, so the axes go in as rows and the quaternion
        // turns unit X into x.
        var m = new Matrix4x4(x.X, x.Y, x.Z, 0, y.X, y.Y, y.Z, 0, z.X, z.Y, z.Z, 0, 0, 0, 0, 1);
        rotation = Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }
}
