using Tarnwick.Engine;
using Tarnwick.Engine.Hosting;
using Tarnwick.Island.Language;

namespace Tarnwick.Game.Tests.Localization;

/// <summary>
/// A headless engine of the game for tests of its languages: the tables and the device language a test
/// picks are its own engine's, so nothing is left behind.
/// </summary>
public class LanguageScope : IDisposable
{
    protected LanguageScope() => Host = new HeadlessHost(setup: GameSetup.Game);

    protected HeadlessHost Host { get; }

    /// <summary>A service on a fresh object, created at once, as a scene would carry it.</summary>
    protected static Language StartService(int deviceLanguage, params string[] files)
    {
        SystemLanguage.Current = deviceLanguage;
        return new GameObject("language").AddComponent<Language>(l =>
        {
            if (files.Length > 0)
                l.LangFiles = files;
        });
    }

    public void Dispose()
    {
        Host.Dispose();
        GC.SuppressFinalize(this);
    }
}
