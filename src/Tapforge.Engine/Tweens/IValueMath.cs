using System.Numerics;
using Tapforge.Engine.Core;

namespace Tapforge.Engine.Tweens;

/// <summary>
/// The arithmetic a value tween needs, as static members of a struct so the generic tween
/// is specialised per value type: no boxing and no virtual calls in the frame update.
/// </summary>
internal interface IValueMath<T>
{
    /// <summary>Unclamped: overshooting eases pass t outside 0..1.</summary>
    static abstract T Lerp(T a, T b, float t);

    /// <summary>a changed by <paramref name="delta"/> (for quaternions: turned by it).</summary>
    static abstract T Add(T a, T delta);

    /// <summary>The change that takes <paramref name="from"/> to <paramref name="to"/>.</summary>
    static abstract T Delta(T from, T to);

    /// <summary>Distance used by speed-based tweens (units, degrees, colour space).</summary>
    static abstract float Distance(T a, T b);
}

internal readonly struct FloatMath : IValueMath<float>
{
    public static float Lerp(float a, float b, float t) => a + (b - a) * t;
    public static float Add(float a, float delta) => a + delta;
    public static float Delta(float from, float to) => to - from;
    public static float Distance(float a, float b) => float.Abs(b - a);
}

internal readonly struct Vector2Math : IValueMath<Vector2>
{
    public static Vector2 Lerp(Vector2 a, Vector2 b, float t) => a + (b - a) * t;
    public static Vector2 Add(Vector2 a, Vector2 delta) => a + delta;
    public static Vector2 Delta(Vector2 from, Vector2 to) => to - from;
    public static float Distance(Vector2 a, Vector2 b) => Vector2.Distance(a, b);
}

internal readonly struct Vector3Math : IValueMath<Vector3>
{
    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => a + (b - a) * t;
    public static Vector3 Add(Vector3 a, Vector3 delta) => a + delta;
    public static Vector3 Delta(Vector3 from, Vector3 to) => to - from;
    public static float Distance(Vector3 a, Vector3 b) => Vector3.Distance(a, b);
}

internal readonly struct QuaternionMath : IValueMath<Quaternion>
{
    public static Quaternion Lerp(Quaternion a, Quaternion b, float t) => Quaternion.Normalize(Quaternion.Slerp(a, b, t));

    // delta * a: the change is applied after the start orientation.
    public static Quaternion Add(Quaternion a, Quaternion delta) => Quaternion.Normalize(delta * a);
    public static Quaternion Delta(Quaternion from, Quaternion to) => Quaternion.Normalize(to * Quaternion.Inverse(from));
    public static float Distance(Quaternion a, Quaternion b) => MathX.Angle(a, b);
}

internal readonly struct ColorMath : IValueMath<Color>
{
    public static Color Lerp(Color a, Color b, float t) => Color.LerpUnclamped(a, b, t);
    public static Color Add(Color a, Color delta) => a + delta;
    public static Color Delta(Color from, Color to) => to - from;
    public static float Distance(Color a, Color b) => Vector4.Distance(a.ToVector4(), b.ToVector4());
}
