/*
 * Calls ToolsCommand.Run in process with string writers in place of the console, and checks the
 * exit code together with its effect: a packed file, or text on the error writer.
 */
namespace Zelq.Tools.Tests;

public class ToolsCommandTests
{
    [Fact]
    public void Pack_data_writes_the_packed_sheets_of_the_given_folder()
    {
        var dir = Directory.CreateTempSubdirectory("zelq-pack-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(dir, "Lottery.csv"), "Type,TicketPrice\nDaily,250\n");
            var output = new StringWriter();
            Assert.Equal(0, ToolsCommand.Run(["pack-data", dir], output, new StringWriter()));
            // The captured output serves as the failure message, so a missing file is reported
            // with what the packer said.
            Assert.True(File.Exists(Path.Combine(dir, "LotteryBinary.bytes")), output.ToString());
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void An_unknown_command_fails()
    {
        var error = new StringWriter();
        Assert.NotEqual(0, ToolsCommand.Run(["play"], new StringWriter(), error));
        Assert.NotEqual("", error.ToString());
    }
}
