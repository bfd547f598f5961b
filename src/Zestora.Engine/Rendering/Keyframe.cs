namespace Zestora.Engine;

/// <summary>A value at a time; <paramref name="ease"/> shapes the segment that arrives at this key.</summary>
public readonly record struct Keyframe(float time, float value, Ease ease = Ease.Linear);
