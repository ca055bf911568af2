using System.Runtime.InteropServices;

namespace LetterTrail.Engine.Desktop;

/// <summary>
/// The few GL calls raylib's layer does not offer, looked up through GLX, which the window has loaded already:
/// no second GL library is loaded for them. <see cref="Available"/> is false where they cannot be found.
/// </summary>
internal static unsafe class GlCalls
{
    private static bool? _available;
    private static delegate* unmanaged<int, uint, void> _bindTexture;
    private static delegate* unmanaged<int, int, int, void> _texParameteri;
    private static delegate* unmanaged<uint, void> _clear;

    [DllImport("libGLX.so.0")] private static extern IntPtr glXGetProcAddress(byte* name);

    public static bool Available => _available ??= Find();

    private static bool Find()
    {
        try
        {
            _bindTexture = (delegate* unmanaged<int, uint, void>)Proc("glBindTexture");
            _texParameteri = (delegate* unmanaged<int, int, int, void>)Proc("glTexParameteri");
            _clear = (delegate* unmanaged<uint, void>)Proc("glClear");
            return _bindTexture != null && _texParameteri != null && _clear != null;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            Log.Warning("GL calls beyond raylib's are not available ({0})", ex.Message);
            return false;
        }
    }

    private static IntPtr Proc(string name)
    {
        var bytes = System.Text.Encoding.ASCII.GetBytes(name + "\0");
        fixed (byte* p = bytes) return glXGetProcAddress(p);
    }

    public static void BindTexture(int target, uint texture) => _bindTexture(target, texture);
    public static void TexParameter(int target, int name, int value) => _texParameteri(target, name, value);
    public static void Clear(uint mask) => _clear(mask);
}
