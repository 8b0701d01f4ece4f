/*
 * Passes the arguments and console writers to ToolsCommand.Run, whose result becomes the exit
 * code.
 */
namespace Zelq.Tools;

internal static class Program
{
    private static int Main(string[] args) => ToolsCommand.Run(args, Console.Out, Console.Error);
}
