namespace Arena.Game.Frame;

/// <summary>
/// Sheet-driven products (level scaling, critical hits) stop at the 32-bit range: a wrapped sum turns
/// a huge value into a negative one, which heals on a hit or kills a fighter at birth.
/// </summary>
public static class Saturating
{
    public static int ToInt(long value) => (int)Math.Clamp(value, int.MinValue, int.MaxValue);

    public static int Multiply(int a, int b) => ToInt((long)a * b);

    public static int Add(int a, long b) => ToInt(a + Math.Clamp(b, int.MinValue * 2L, int.MaxValue * 2L));
}
