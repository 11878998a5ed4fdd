using Raylib_cs;

namespace Pelloran.Engine.Desktop;

/// <summary>Where a glyph sits in its atlas (padded) and how it is placed relative to the pen, in atlas pixels.</summary>
internal readonly record struct AtlasGlyph(Rectangle Source, float OffsetX, float OffsetY, float Advance, bool Visible);
