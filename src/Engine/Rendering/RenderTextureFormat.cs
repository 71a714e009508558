/*
 * Names pixel formats for RenderTexture, each with an explicit, non-contiguous number.
 */
namespace Engine;

public enum RenderTextureFormat { ARGB32 = 0, Depth = 1, ARGBHalf = 2, Default = 7, ARGBFloat = 11 }
