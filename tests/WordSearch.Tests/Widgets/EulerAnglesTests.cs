/*
 * Checks the conversions between Euler angles and quaternions, and the composing of a local turn
 * with a start rotation. Results are mostly compared as matrices through M and Same, since
 * different angles can describe the same rotation.
 */
using System.Numerics;
using UI;

namespace WordSearch.Tests.Widgets;

public class EulerAnglesTests
{
    private static Matrix4x4 M(Vector3 euler) => Matrix4x4.CreateFromQuaternion(EulerAngles.ToQuaternion(euler));

    private static void Same(Matrix4x4 a, Matrix4x4 b)
    {
        // Sums the differences over the nine rotation cells; the rest of a matrix made from a
        // quaternion is constant.
        float d = MathF.Abs(a.M11 - b.M11) + MathF.Abs(a.M12 - b.M12) + MathF.Abs(a.M13 - b.M13)
                + MathF.Abs(a.M21 - b.M21) + MathF.Abs(a.M22 - b.M22) + MathF.Abs(a.M23 - b.M23)
                + MathF.Abs(a.M31 - b.M31) + MathF.Abs(a.M32 - b.M32) + MathF.Abs(a.M33 - b.M33);
        Assert.True(d < 1e-4f, $"rotations differ by {d}");
    }

    [Theory]
    [InlineData(0, 0, 30)]
    [InlineData(20, -35, 170)]
    [InlineData(-80, 120, -45)]
    [InlineData(90, 30, 0)]
    [InlineData(-90, 0, 60)]
    public void Angles_read_back_from_a_rotation_give_the_same_rotation(float x, float y, float z)
    {
        var e = new Vector3(x, y, z);
        // Compares rotations and not angles: the angles read back may differ from those put in and
        // still be right.
        Same(M(e), M(EulerAngles.FromQuaternion(EulerAngles.ToQuaternion(e))));
    }

    [Theory]
    [InlineData(0, 0, 30, 0, 0, 15)]
    [InlineData(0, 90, 0, 90, 0, 0)]
    [InlineData(30, 0, 0, 0, 45, 0)]
    [InlineData(10, 20, 30, -40, 50, 60)]
    public void Composing_turns_by_the_local_angles_inside_the_start_rotation(float sx, float sy, float sz, float lx, float ly, float lz)
    {
        var start = new Vector3(sx, sy, sz);
        var local = new Vector3(lx, ly, lz);
        // as points are transformed (row vectors): the local turn first, then the start rotation
        Same(M(local) * M(start), M(EulerAngles.Compose(start, local)));
    }

    [Fact]
    public void Turns_about_z_alone_add_up()
    {
        // The sum is kept as 370 and not wrapped to 10, and below as -30 and not 330, so an
        // animation between the two angles takes the short way.
        Assert.Equal(new Vector3(0, 0, 370), EulerAngles.Compose(new Vector3(0, 0, 350), new Vector3(0, 0, 20)));
        Assert.Equal(new Vector3(0, 0, -30), EulerAngles.Compose(new Vector3(0, 0, 10), new Vector3(0, 0, -40)));
    }
}
