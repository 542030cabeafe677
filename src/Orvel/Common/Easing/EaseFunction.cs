namespace Orvel;

/// <summary>An easing curve: elapsed time over the duration to an eased value.</summary>
public delegate float EaseFunction(float time, float duration, float overshootOrAmplitude, float period);
