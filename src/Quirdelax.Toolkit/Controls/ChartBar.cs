namespace Quirdelax.Toolkit.Controls;

/// <summary>One bar of a <see cref="BarChart"/>: its value, the number written over it and the caption under it.</summary>
public sealed record ChartBar(double Value, string ValueText, string Caption);
