using Engine.Mathematics;

namespace Engine.UI;

/// <summary>A stretch of a label's shown text with one colour: from a colour tag, or the label's own colour.</summary>
public readonly record struct TextRun(int Start, int Length, Color Color, bool FromTag);
