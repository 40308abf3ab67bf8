/*
 * Readies the process, then hands it to a headless or a desktop run. Main secures the standard
 * streams, registers the quit signals and parses the command line; help, version and icon requests
 * end there, and the rest pass path checks first. It returns 0 for a request served, 1 when its
 * output failed, 2 for unusable arguments, otherwise the run's own result.
 */
using Harrowmeade.Hosting;
using Harrowmeade.Platform;

namespace Harrowmeade;

public static class Program
{
    public static int Main(string[] args)
    {
        // Before anything opens a file: a parent that closed standard output would otherwise see the first file the
        // game opens take its place and receive the summary line (or see that line written into the save).
        if (!SafeFile.IsDescriptorWritable(1))
        {
            RunSetup.StandardOutputClosed = true;
            // A descriptor open but not writable still holds its number, so only a closed one
            // needs filling.
            if (!SafeFile.IsDescriptorOpen(1)) SafeFile.OccupyWithNullDevice(1);
        }
        // Left closed, number 2 could go to a file opened later, which would then receive the
        // error messages.
        if (!SafeFile.IsDescriptorOpen(2)) SafeFile.OccupyWithNullDevice(2);
        using var signals = new QuitSignals();
        var options = CommandLine.Parse(args, out var error);
        if (options is null)
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine(CommandLine.Usage);
            return 2;
        }
        if (options.Help)
        {
            if (RunSetup.PrintLine(CommandLine.Usage)) return 0;
            Console.Error.WriteLine("Could not write the usage: standard output is closed or broken");
            return 1;
        }
        if (options.Version)
        {
            if (RunSetup.PrintLine(RunSetup.VersionLine)) return 0;
            Console.Error.WriteLine("Could not write the version: standard output is closed or broken");
            return 1;
        }
        if (options.WriteIcons is string icons)
        {
            if (Rendering.GameIcon.WritePngs(icons, out var why)) return 0;
            Console.Error.WriteLine("Could not write the icons: " + why);
            return 1;
        }
        // This check creates the folder, so it follows the early returns: --version with
        // --data-dir makes none.
        if (options.DataDir is string dir && RunSetup.DataDirProblem(dir) is string problem)
        {
            Console.Error.WriteLine(problem);
            return 2;
        }
        if (options.Stats is string stats && RunSetup.StatsProblem(stats) is string statsProblem)
        {
            Console.Error.WriteLine(statsProblem);
            return 2;
        }
        if (options.Headless) return HeadlessRun.Run(options, signals);
        return DesktopRun.Run(options, signals);
    }
}
