using System.Globalization;

namespace Vexaldin.Game.Tests.Rules;

/// <summary>Balance values must match to the last bit, so floats are compared by their bits.</summary>
internal static class FloatAssert
{
    public static void Bits(float expected, float actual)
    {
        if (BitConverter.SingleToInt32Bits(expected) != BitConverter.SingleToInt32Bits(actual))
        {
            Assert.Fail($"expected {expected.ToString("R", CultureInfo.InvariantCulture)}, got {actual.ToString("R", CultureInfo.InvariantCulture)}");
        }
    }
}
