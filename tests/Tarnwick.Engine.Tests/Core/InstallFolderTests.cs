namespace Tarnwick.Engine.Tests.Core;

public sealed class InstallFolderTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("tarnwick-install-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Theory]
    // A macOS bundle keeps its files in Contents/Resources; a folder that only looks like one, or a
    // bundle whose resources lack the assets, still reads beside the program.
    [InlineData("Game.app/Contents/MacOS", "Game.app/Contents/Resources/assets", "Game.app/Contents/Resources")]
    [InlineData("Game.app/Contents/MacOS/", "Game.app/Contents/Resources/assets", "Game.app/Contents/Resources")]
    [InlineData("Game.app/Contents/MacOS", "Game.app/Contents/Resources", "Game.app/Contents/MacOS")]
    [InlineData("Other/MacOS", "Other/Resources/assets", "Other/MacOS")]
    [InlineData("tarnwick-linux-x64", "tarnwick-linux-x64/assets", "tarnwick-linux-x64")]
    public void The_program_files_are_found_beside_the_program_or_in_a_bundles_resources(string program, string made, string expected)
    {
        Directory.CreateDirectory(Path.Combine(_dir, program));
        Directory.CreateDirectory(Path.Combine(_dir, made));
        Assert.Equal(Path.Combine(_dir, expected), Assets.FindInstallFolder(Path.Combine(_dir, program)));
    }
}
