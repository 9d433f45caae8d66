using System.Runtime.InteropServices;

namespace Vexaldin.Desktop.Rendering;

/// <summary>
/// Makes a one-channel texture read as white ink whose alpha is that channel, by the texture's swizzle: the glyph
/// atlas then takes one byte a texel on the GPU instead of the two of a gray-alpha texture (for llvmpipe that is
/// the process's own memory), and is uploaded straight from its coverage, without a converted copy. Raylib has no
/// call for the swizzle, so it is set through the system's GL library, and read back to be sure; where that fails
/// the caller keeps the gray-alpha texture.
/// </summary>
internal static unsafe class CoverageTexture
{
    private const int Texture2D = 0x0DE1;
    private const int SwizzleR = 0x8E42;
    private const int SwizzleA = 0x8E45;
    private const int One = 1;
    private const int Red = 0x1903;

    private static readonly Lazy<Gl?> Functions = new(Load);

    private sealed class Gl
    {
        public delegate* unmanaged<int, uint, void> BindTexture;
        public delegate* unmanaged<int, int, int, void> TexParameteri;
        public delegate* unmanaged<int, int, int*, void> GetTexParameteriv;
    }

    /// <summary>Sets texture <paramref name="id"/>'s swizzle to white with the red channel as alpha; false if it did not take.</summary>
    public static bool InkFromRed(uint id)
    {
        if (Functions.Value is not { } gl)
        {
            return false;
        }
        gl.BindTexture(Texture2D, id);
        gl.TexParameteri(Texture2D, SwizzleR, One);
        gl.TexParameteri(Texture2D, SwizzleR + 1, One);
        gl.TexParameteri(Texture2D, SwizzleR + 2, One);
        gl.TexParameteri(Texture2D, SwizzleA, Red);
        int r = 0, a = 0;
        gl.GetTexParameteriv(Texture2D, SwizzleR, &r);
        gl.GetTexParameteriv(Texture2D, SwizzleA, &a);
        gl.BindTexture(Texture2D, 0);
        return r == One && a == Red;
    }

    private static Gl? Load()
    {
        var names = OperatingSystem.IsWindows() ? new[] { "opengl32.dll" }
            : OperatingSystem.IsMacOS() ? new[] { "/System/Library/Frameworks/OpenGL.framework/OpenGL" }
            : new[] { "libGL.so.1", "libGL.so" };
        foreach (var name in names)
        {
            if (NativeLibrary.TryLoad(name, out var lib)
                && NativeLibrary.TryGetExport(lib, "glBindTexture", out var bind)
                && NativeLibrary.TryGetExport(lib, "glTexParameteri", out var set)
                && NativeLibrary.TryGetExport(lib, "glGetTexParameteriv", out var get))
            {
                return new Gl
                {
                    BindTexture = (delegate* unmanaged<int, uint, void>)bind,
                    TexParameteri = (delegate* unmanaged<int, int, int, void>)set,
                    GetTexParameteriv = (delegate* unmanaged<int, int, int*, void>)get,
                };
            }
        }
        return null;
    }
}
