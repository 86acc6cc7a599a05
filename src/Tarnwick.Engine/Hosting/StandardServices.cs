using Tarnwick.Engine.Input;
using Tarnwick.Engine.UI;

namespace Tarnwick.Engine.Hosting;

/// <summary>The services every engine gets, whichever host runs it: input, the interface and sound.</summary>
public static class StandardServices
{
    public static void Install(GameEngine engine)
    {
        if (engine.TryService<InterfaceSystem>() != null)
            return;
        var input = new InputSystem();
        input.Actions.Load(engine.Preferences);
        var ui = new InterfaceSystem(input);
        engine.AddService(input);
        engine.AddService(ui);
        var audio = new Audio.AudioSystem();
        engine.AddService(audio);
        engine.AddService(new DisplayInfo());
        var rest = new RestState();
        engine.AddService(rest);
        var capture = new PointerCapture(() => ui.ScreenSize);
        input.Capture = capture;
        engine.AddService(capture);
        // A held pointer belongs to the scene that took it.
        engine.SceneUnloaded += capture.Release;
        // Layout first so the pointer hits what is on screen, then the queued input, then typing into the
        // field that input may just have focused.
        engine.FrameStarting += () =>
        {
            audio.ReadVolumes(engine.Preferences, rest.Resting);
            audio.Advance(engine.Time.UnscaledDeltaTime);
            ui.BeginFrame();
            input.BeginFrame(engine.Time.UnscaledDeltaTime);
            ui.AfterInput();
        };
    }
}
