namespace Huebook.Replay;

/// <summary>
/// One region change of a coloring history: the region, the material and colour it shows afterwards, and when,
/// in milliseconds since the picture was first opened. Records of one step (a fill, a brush stroke) follow each
/// other; the last one closes the step.
/// </summary>
public readonly record struct ColoringRecord(ColoringRecordKind Kind, int Region, int Material, uint Color, long TimeMs, bool ContinuesStep, bool EndsStep);
