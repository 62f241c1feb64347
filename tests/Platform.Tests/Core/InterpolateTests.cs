/*
 * Checks that Interpolate's vector lerps match System.Numerics to the last bit, by comparing the
 * raw bits of each component for the same inputs.
 */
using System.Numerics;
using Platform.Core;

namespace Platform.Tests.Core;

public class InterpolateTests
{
    // 0.1 to 0.1 at 0.1 is where a fused and a twice-rounded multiply-add part; the rest are ordinary moves,
    // both ways, and fractions outside [0, 1].
    [Theory]
    [InlineData(0.1f, 0.1f, 0.1f)]
    [InlineData(0.1f, 0.3f, 0.2f)]
    [InlineData(-3.7f, 12.25f, 0.37f)]
    [InlineData(1e6f, -2.5f, 0.999f)]
    [InlineData(5.3f, 0.1f, 1f)]
    [InlineData(0.1f, 0.2f, 5.3f)]
    [InlineData(7.1f, 9.7f, -0.25f)]
    public void Vector_lerps_give_the_librarys_result_to_the_bit(float a, float b, float t)
    {
        var from = new Vector3(a, b, -a);
        var to = new Vector3(b, a, a * 0.5f);

        // Lerp limits the fraction itself, so the library gets a clamped one: 5.3 counts as 1 and
        // -0.25 as 0. LerpUnclamped gets the fraction as it is.
        Assert.Equal(Bits(Vector3.Lerp(from, to, Math.Clamp(t, 0f, 1f))), Bits(Interpolate.Lerp(from, to, t)));
        Assert.Equal(Bits(Vector3.Lerp(from, to, t)), Bits(Interpolate.LerpUnclamped(from, to, t)));
        var from2 = new Vector2(a, b);
        var to2 = new Vector2(b, -a);
        Assert.Equal(Bits(Vector2.Lerp(from2, to2, t)), Bits(Interpolate.LerpUnclamped(from2, to2, t)));
    }

    /// <summary>
    /// Integer bits make the comparison exact; as floats, 0 and -0 would count as equal.
    /// </summary>
    private static (int, int, int) Bits(Vector3 v) =>
        (BitConverter.SingleToInt32Bits(v.X), BitConverter.SingleToInt32Bits(v.Y), BitConverter.SingleToInt32Bits(v.Z));

    private static (int, int) Bits(Vector2 v) => (BitConverter.SingleToInt32Bits(v.X), BitConverter.SingleToInt32Bits(v.Y));
}
