using Tarnwick.Engine;
using Tarnwick.Engine.Hosting;
using Tarnwick.Island.Language;

namespace Tarnwick.Game.Tests.Localization;

/// <summary>
/// A headless engine with the parsed tables forgotten before and after, so tests that choose tables
/// leave nothing behind (the device language they pick is their own engine's).
/// </summary>
public class LanguageScope : IDisposable
{
    protected LanguageScope()
    {
        Language.ForgetTables();
        Host = new HeadlessHost(setup: GameSetup.Game);
    }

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
        Language.ForgetTables();
        GC.SuppressFinalize(this);
    }
}
