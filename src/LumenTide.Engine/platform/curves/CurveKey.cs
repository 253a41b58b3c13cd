namespace LumenTide.Platform.Curves;

/// <summary>
/// One key of a <see cref="KeyedCurve"/>: the value at a time, and the slopes (value per time)
/// with which the curve arrives at the key and leaves it. An infinite tangent makes the curve
/// hold the previous key's value up to the next key (a step).
/// </summary>
public readonly record struct CurveKey(float Time, float Value, float InTangent = 0f, float OutTangent = 0f);
