namespace Tarmaris.Engine.Raylib;

/// <summary>Where one letter sits in an atlas and how it is placed, in the atlas's own pixels.</summary>
internal readonly record struct GlyphQuad(float OffsetX, float OffsetY, float AtlasX, float AtlasY, float Width, float Height, float AdvanceX);
