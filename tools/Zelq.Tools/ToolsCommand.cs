/*
 * Defines the command line for rebuilding game content. Run parses the arguments and invokes the
 * chosen subcommand, whose result becomes the exit code. ContentTool gives each subcommand the
 * same optional folder argument, so a new tool needs only a name, a description, a default folder
 * and a function from folder to exit code.
 */
using System.CommandLine;
using Zelq.Tools.Data;
using Zelq.Tools.Sound;

namespace Zelq.Tools;

/// <summary>The maintainer's commands that make the game's content from the repository.</summary>
internal static class ToolsCommand
{
    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        var root = new RootCommand("Zelq Lottery content tools: rebuild the game's packed data sheets and sounds.")
        {
            ContentTool("pack-data", "Write the packed form of the data sheets next to their CSV files.",
                Path.Combine("src", "Zelq.Game", "Content", "Data"), dir => DataPacker.Run(dir, output)),
            ContentTool("make-sounds", "Render the game's sound effects and music into WAV files.",
                Path.Combine("src", "Zelq.Game", "Content", "Sounds"), dir =>
                {
                    // WriteAll's outcome is not turned into a code here, so a normal return counts
                    // as success.
                    SoundForge.WriteAll(dir, output);
                    return 0;
                }),
        };
        return root.Parse(args).Invoke(new InvocationConfiguration { Output = output, Error = error });
    }

    /// <summary>A command over a content folder of the repository (default relative to the working directory).</summary>
    private static Command ContentTool(string name, string description, string defaultDir, Func<string, int> run)
    {
        var dir = new Argument<string>("DIR") { Description = "The folder (default: " + defaultDir + ").", DefaultValueFactory = _ => defaultDir };
        var command = new Command(name, description) { dir };
        // The default folder is relative, so it resolves against the working directory; run from
        // the repository root or pass DIR.
        command.SetAction(result => run(Path.GetFullPath(result.GetValue(dir)!)));
        return command;
    }
}
