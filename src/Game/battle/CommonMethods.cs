namespace Vexaldin.Game.Battle;

/// <summary>Angle helpers in degrees.</summary>
public static class CommonMethods
{
    /// <summary>The angle folded into (−360, 180]: the remainder keeps the sign, anything above 180 goes round once.</summary>
    public static float WrapAngle(float angle)
    {
        var a = angle % 360f;
        return a > 180f ? a - 360f : a;
    }

    /// <summary>A negative angle as its positive turn (−90 → 270; a whole negative turn gives 360).</summary>
    public static float UnwrapAngle(float angle)
    {
        if (angle >= 0f)
        {
            return angle;
        }
        return 360f - (-angle % 360f);
    }
}
