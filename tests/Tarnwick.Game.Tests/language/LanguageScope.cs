using Tarnwick.Engine;
using Tarnwick.Engine.Hosting;
using Tarnwick.Island.Language;

namespace Tarnwick.Game.Tests.Localization;

/// <summary>
/// A headless engine with the language statics (parsed tables, device language) cleared before and
/// put back after, so tests that choose a language or tables leave nothing behind.
/// </summary>
public class LanguageScope : IDisposable
{
    private readonly int _deviceLanguage = SystemLanguage.Current;

    protected LanguageScope()
    {
        Language.ForgetTables();
        Host = new HeadlessHost();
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
        SystemLanguage.Current = _deviceLanguage;
        GC.SuppressFinalize(this);
    }
}
