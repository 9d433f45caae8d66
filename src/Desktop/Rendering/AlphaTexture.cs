using System.Runtime.InteropServices;

namespace Vexaldin.Desktop.Rendering;

/// <summary>
/// Makes a one-channel texture read as white ink with the channel as its alpha (the texture swizzle of GL 3.3),
/// which Raylib cannot ask for: the glyph atlas then takes one byte a texel instead of two, half the upload and
/// the memory. The calls are GL 1.1's, which every system's GL library exports; where one is missing the atlas
/// stays gray plus alpha.
/// </summary>
internal static unsafe class AlphaTexture
{
    private const int Texture2D = 0x0DE1;
    private const int SwizzleR = 0x8E42;
    private const int SwizzleG = 0x8E43;
    private const int SwizzleB = 0x8E44;
    private const int SwizzleA = 0x8E45;
    private const int Red = 0x1903;
    private const int One = 1;

    private static readonly (nint Bind, nint Parameter) Calls = Find();

    /// <summary>The calls are there (the texture can be one channel).</summary>
    public static bool Available => Calls.Bind != 0 && Calls.Parameter != 0;

    private static (nint, nint) Find()
    {
        var name = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL"
            : "libGL.so.1";
        if (!NativeLibrary.TryLoad(name, out var gl))
        {
            return (0, 0);
        }
        return NativeLibrary.TryGetExport(gl, "glBindTexture", out var bind) && NativeLibrary.TryGetExport(gl, "glTexParameteri", out var parameter)
            ? (bind, parameter)
            : (0, 0);
    }

    /// <summary>Sets the texture <paramref name="id"/> (one red channel) to sample as (1, 1, 1, red).</summary>
    public static void ReadRedAsAlpha(uint id)
    {
        var bind = (delegate* unmanaged<int, uint, void>)Calls.Bind;
        var parameter = (delegate* unmanaged<int, int, int, void>)Calls.Parameter;
        bind(Texture2D, id);
        parameter(Texture2D, SwizzleR, One);
        parameter(Texture2D, SwizzleG, One);
        parameter(Texture2D, SwizzleB, One);
        parameter(Texture2D, SwizzleA, Red);
        bind(Texture2D, 0);
    }
}
