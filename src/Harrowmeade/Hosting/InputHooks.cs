using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using ELFSharp.ELF;
using ELFSharp.ELF.Sections;
using Raylib_cs;

namespace Harrowmeade.Hosting;

/// <summary>
/// Hears every mouse button and key press and release the moment the window system reports it. Raylib reads its
/// buttons and keys once a frame, so a press and its release between two frames leave no trace in it; its window
/// library (GLFW) does call back for each, but raylib does not export the setters. The Linux build of raylib keeps
/// the library's symbol table, so the setters are found there, relative to an exported function, and ours are put in
/// front of raylib's, which still get every call. Where that is not possible the feeder falls back to raylib's
/// once-a-frame state.
/// </summary>
internal static unsafe class InputHooks
{
    private const string ButtonSetter = "glfwSetMouseButtonCallback";
    private const string KeySetter = "glfwSetKeyCallback";
    private const string Anchor = "PollInputEvents";

    private static ButtonEvents? buttonSink;
    private static Action<int, bool>? keySink;
    private static delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void> previousButton;
    private static delegate* unmanaged[Cdecl]<IntPtr, int, int, int, int, void> previousKey;

    /// <summary>
    /// Routes the window's button callbacks into <paramref name="buttons"/> and its key callbacks (raylib's key
    /// code, pressed) into <paramref name="keys"/>; false when the setters cannot be found.
    /// </summary>
    public static bool TryInstall(ButtonEvents buttons, Action<int, bool> keys, out string problem)
    {
        problem = "";
        if (!OperatingSystem.IsLinux()) { problem = "not on Linux"; return false; }
        try
        {
            var path = LoadedLibrary("libraylib.so");
            if (path is null) { problem = "raylib is not mapped"; return false; }
            ulong buttonSetter = 0, keySetter = 0, anchor = 0;
            using (var elf = ELFReader.Load(path))
            {
                foreach (var section in elf.Sections)
                {
                    if (section is not ISymbolTable table) continue;
                    foreach (var entry in table.Entries)
                    {
                        if (entry.Type != SymbolType.Function || entry is not SymbolEntry<ulong> symbol) continue;
                        if (entry.Name == ButtonSetter) buttonSetter = symbol.Value;
                        else if (entry.Name == KeySetter) keySetter = symbol.Value;
                        else if (entry.Name == Anchor) anchor = symbol.Value;
                    }
                }
            }
            if (buttonSetter == 0 || keySetter == 0 || anchor == 0) { problem = "the window library's symbols are not in " + Path.GetFileName(path); return false; }

            var handle = NativeLibrary.Load(path);
            long bias = (long)NativeLibrary.GetExport(handle, Anchor) - (long)anchor;
            var setButton = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr>)checked((IntPtr)((long)buttonSetter + bias));
            var setKey = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr>)checked((IntPtr)((long)keySetter + bias));
            var window = (IntPtr)Raylib.GetWindowHandle();
            if (window == IntPtr.Zero) { problem = "no window"; return false; }
            buttonSink = buttons;
            keySink = keys;
            previousButton = (delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>)setButton(window, (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>)&OnButton);
            previousKey = (delegate* unmanaged[Cdecl]<IntPtr, int, int, int, int, void>)setKey(window, (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int, int, int, int, void>)&OnKey);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or DllNotFoundException or EntryPointNotFoundException or InvalidOperationException)
        {
            problem = e.Message;
            return false;
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnButton(IntPtr window, int button, int action, int mods)
    {
        if (previousButton != null) previousButton(window, button, action, mods);
        // GLFW_PRESS is 1, GLFW_RELEASE 0; repeats are not sent for buttons.
        if (action is 0 or 1) buttonSink?.Record(button, action == 1);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnKey(IntPtr window, int key, int scancode, int action, int mods)
    {
        if (previousKey != null) previousKey(window, key, scancode, action, mods);
        // GLFW's key codes are raylib's; a held key's repeats (GLFW_REPEAT, 2) are no new press.
        if (action is 0 or 1) keySink?.Invoke(key, action == 1);
    }

    /// <summary>The file of a shared library this process has mapped, from the kernel's map of its memory.</summary>
    private static string? LoadedLibrary(string fileName)
    {
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            int slash = line.IndexOf('/');
            if (slash < 0) continue;
            var path = line[slash..];
            if (Path.GetFileName(path) == fileName) return path;
        }
        return null;
    }
}
