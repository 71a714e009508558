/*
 * Names the pixel formats, wrap modes and filters that textures carry as settings.
 */
namespace Engine;

public enum TextureFormat { Alpha8 = 1, RGB24 = 3, RGBA32 = 4, ARGB32 = 5, R8 = 63, RGBAFloat = 20, RGBAHalf = 17 }

public enum TextureWrapMode { Repeat, Clamp, Mirror, MirrorOnce }

public enum FilterMode { Point, Bilinear, Trilinear }
