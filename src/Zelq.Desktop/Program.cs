namespace Zelq.Desktop;

internal static class Program
{
    private static int Main(string[] args)
    {
        // Both come before the window opens: the settings are read while the command line is parsed.
        var settings = Task.Run(() => DesktopApp.LoadSettings());
        var parsed = DesktopOptions.Parse(args, Console.Out, Console.Error);
        if (parsed.Options == null) return parsed.ExitCode;
        return DesktopApp.Run(parsed.Options, settings);
    }
}
