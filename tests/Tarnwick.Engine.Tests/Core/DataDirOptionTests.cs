/*
 * Checks that --data-dir is refused, with the reason, when its value is empty or names an existing
 * file.
 */
namespace Tarnwick.Engine.Tests.Core;

public class DataDirOptionTests
{
    [Theory]
    [InlineData("", "it was given none")]
    [InlineData(null, "is a file, not a folder")]
    public void A_data_folder_option_that_names_no_folder_is_refused_and_says_why(string? value, string says)
    {
        string file = Path.GetTempFileName();
        try
        {
            // A null row stands for the temporary file, whose path is known only at run time.
            var cli = new CommandLine(["--data-dir", value ?? file]);
            var e = Assert.Throws<ArgumentException>(cli.ApplyEngineOptions);
            Assert.Contains(says, e.Message);
        }
        finally
        {
            File.Delete(file);
        }
    }
}
