using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using ELFSharp.ELF;
using ELFSharp.ELF.Sections;
using Raylib_cs;

namespace Harrowmeade.Hosting;

/// <summary>
/// Hears every mouse press and release the moment the window system reports it. Raylib reads its buttons once a
/// frame, so a press and its release between two frames leave no trace in it; its window library (GLFW) does call
/// back for each, but raylib does not export it. The Linux build of raylib keeps the library's symbol table, so the
/// callback setter is found there, relative to an exported function, and ours is put in front of raylib's, which
/// still gets every call. Where that is not possible the feeder falls back to raylib's once-a-frame state.
/// </summary>
internal static unsafe class MouseButtonHook
{
    private const string Setter = "glfwSetMouseButtonCallback";
    private const string Anchor = "PollInputEvents";

    private static ButtonEvents? sink;
    private static delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void> previous;

    /// <summary>Routes the window's button callbacks into <paramref name="events"/>; false when the setter cannot be found.</summary>
    public static bool TryInstall(ButtonEvents events, out string problem)
    {
        problem = "";
        if (!OperatingSystem.IsLinux()) { problem = "not on Linux"; return false; }
        try
        {
            var path = LoadedLibrary("libraylib.so");
            if (path is null) { problem = "raylib is not mapped"; return false; }
            ulong setter = 0, anchor = 0;
            using (var elf = ELFReader.Load(path))
            {
                foreach (var section in elf.Sections)
                {
                    if (section is not ISymbolTable table) continue;
                    foreach (var entry in table.Entries)
                    {
                        if (entry.Type != SymbolType.Function || entry is not SymbolEntry<ulong> symbol) continue;
                        if (entry.Name == Setter) setter = symbol.Value;
                        else if (entry.Name == Anchor) anchor = symbol.Value;
                    }
                }
            }
            if (setter == 0 || anchor == 0) { problem = "the window library's symbols are not in " + Path.GetFileName(path); return false; }

            var handle = NativeLibrary.Load(path);
            long bias = (long)NativeLibrary.GetExport(handle, Anchor) - (long)anchor;
            var set = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr>)checked((IntPtr)((long)setter + bias));
            var window = (IntPtr)Raylib.GetWindowHandle();
            if (window == IntPtr.Zero) { problem = "no window"; return false; }
            sink = events;
            previous = (delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>)set(window, (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>)&OnButton);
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
        if (previous != null) previous(window, button, action, mods);
        // GLFW_PRESS is 1, GLFW_RELEASE 0; repeats are not sent for buttons.
        if (action is 0 or 1) sink?.Record(button, action == 1);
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
