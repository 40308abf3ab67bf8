namespace Harrowmeade;

public static class Program
{
    public static int Main(string[] args)
    {
        var options = CommandLine.Parse(args, out var error);
        if (options is null)
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine(CommandLine.Usage);
            return 2;
        }
        if (options.Help)
        {
            Console.Out.WriteLine(CommandLine.Usage);
            return 0;
        }
        if (options.Version)
        {
            Console.Out.WriteLine(Hosting.RunSetup.VersionLine);
            return 0;
        }
        if (options.WriteIcons is string icons)
        {
            if (Rendering.GameIcon.WritePngs(icons, out var why)) return 0;
            Console.Error.WriteLine("Could not write the icons: " + why);
            return 1;
        }
        if (options.DataDir is string dir && Hosting.RunSetup.DataDirProblem(dir) is string problem)
        {
            Console.Error.WriteLine(problem);
            return 2;
        }
        if (options.Headless) return HeadlessRun.Run(options);
        return DesktopRun.Run(options);
    }
}
