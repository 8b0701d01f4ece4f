namespace Zelq.Desktop;

internal static class Program
{
    private static int Main(string[] args)
    {
        var parsed = DesktopOptions.Parse(args, Console.Out, Console.Error);
        if (parsed.Options == null) return parsed.ExitCode;
        return DesktopApp.Run(parsed.Options);
    }
}
