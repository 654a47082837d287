using Quirdelax.Toolkit.Graphics;

namespace Quirdelax.Toolkit.Controls;

/// <summary>One part of a <see cref="DonutChart"/>: its value, its colour and the number written on it.</summary>
public sealed record ChartSlice(double Value, Color Colour, string Text);
