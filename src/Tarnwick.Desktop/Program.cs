/*
 * Starts the desktop program: reads the arguments, hands the scene registrations to EngineSetup,
 * installs the game, then runs the window and returns its result as the exit code. An
 * ArgumentException from any of these steps, Run included, prints usage and returns 2.
 */
using Tarnwick.Desktop;
using Tarnwick.Engine;
using Tarnwick.Engine.Hosting;

try
{
    var cli = new CommandLine(args);
    cli.ApplyEngineOptions();
    var options = WindowOptions.From(cli);
    EngineSetup.Add(static _ => SceneLoader.Register(WindowHost.PlaceholderScene, static _ => { }));
    EngineSetup.Add(static _ => Tarnwick.Desktop.Gallery.GalleryScene.Register());
    EngineSetup.Add(static _ => Tarnwick.Desktop.Gallery.SkyPreviewScene.Register());
    Tarnwick.Game.GameSetup.Install();
    return new DesktopApp(options).Run();
}
catch (ArgumentException e)
{
    Console.Error.WriteLine($"tarnwick: {e.Message}");
    Console.Error.WriteLine("usage: tarnwick [--size WxH] [--fullscreen] [--data-dir DIR] [--lang N|LOCALE] [--scene NAME] [--frames N] [--screenshot FILE] [--stats] [--unlocked] [--splat|--no-splat] [--script STEPS]");
    return 2;
}
