namespace Tapforge.Engine.Particles;

/// <summary>A constant, or a random value between two bounds drawn for each particle.</summary>
public readonly record struct ValueRange(float Min, float Max)
{
    public static ValueRange Constant(float value) => new(value, value);

    public static ValueRange Between(float min, float max) => new(min, max);

    public static implicit operator ValueRange(float value) => Constant(value);

    public bool IsConstant => Min == Max;

    internal float Sample(ref ParticleRandom random) => IsConstant ? Min : Min + (Max - Min) * random.Value;
}
