using Tarnwick.Desktop;
using Tarnwick.Engine;
using Tarnwick.Engine.Hosting;

try
{
    var cli = new CommandLine(args);
    var options = WindowOptions.From(cli);
    if (cli.Has("help"))
    {
        Console.Write(WindowOptions.Usage);
        return 0;
    }
    cli.ApplyEngineOptions();
    RunOutput.OpenLogFile(DataDirectory.ProcessPath);
    if (StoreCommands.Run(cli) is { } done)
        return done;
    return new DesktopApp(options, DesktopSetup.Window, DesktopSetup.Game).Run();
}
// Shows the Windows player a box and lets the failure go on as it would (the filter is always false).
catch (Exception e) when (e is not (ScriptFailedException or ArgumentException) && StartFailure.Show($"The game stopped: {e.Message}"))
{
    throw;
}
catch (ScriptFailedException e)
{
    // A script that names what is not on the screen is a mistake in the script, told like a bad option.
    RunOutput.Error($"tarnwick: {e.Message}");
    return 2;
}
catch (ArgumentException e)
{
    RunOutput.Error($"tarnwick: {e.Message}");
    Console.Error.Write(WindowOptions.Usage);
    return 2;
}
finally
{
    RunOutput.Close();
}
