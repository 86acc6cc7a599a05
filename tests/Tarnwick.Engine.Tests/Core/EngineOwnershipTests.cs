/*
 * Checks that what static calls such as Log, Gui.color and DataDirectory.Path reach depends on the
 * engine running on the calling thread. Creating a HeadlessHost makes its engine the current one,
 * and disposing it hands the thread back to the host beneath, so the tests end nested hosts in
 * reverse order. A worker started by an engine carries that engine to its own thread, while a
 * plain Thread carries none.
 */
using Tarnwick.Engine.Hosting;
using Tarnwick.Engine.UI;

namespace Tarnwick.Engine.Tests.Core;

/// <summary>What an engine holds is its own: its log, its scenes, its folder and language; a bare thread has none.</summary>
public sealed class EngineOwnershipTests
{
    private sealed class Lines : ILogSink
    {
        public readonly List<string> Written = [];

        public void Write(in LogEntry entry)
        {
            // Keeps additions from several threads from corrupting the list; the assertions read
            // it without the lock.
            lock (Written)
                Written.Add(entry.Message);
        }
    }

    private sealed class Broken : ILogSink
    {
        public void Write(in LogEntry entry) => throw new IOException("disk full");
    }

    [Fact]
    public void Each_engine_keeps_its_own_lines_and_hands_them_to_every_sink_even_past_a_broken_one()
    {
        using var a = new HeadlessHost();
        var sink = new Lines();
        // Added before the recording sink, so an exception that got out of the log would keep the
        // line from reaching the second one.
        a.Log.AddSink(new Broken());
        a.Log.AddSink(sink);
        Log.Warning("from a");
        using (var b = new HeadlessHost())
        {
            Log.Warning("from b");
            Assert.True(b.Log.Contains(LogLevel.Warning, "from b"));
            Assert.False(b.Log.Contains(LogLevel.Warning, "from a"));
        }
        // The inner engine gave the thread back to the outer one when it ended.
        Log.Info("a again");
        // "from b" is missing here and in the sink, since it was written while the inner engine
        // held the thread.
        Assert.Equal(["from a", "a again"], a.Log.Recent().Select(e => e.Message));
        Assert.Equal(["from a", "a again"], sink.Written);
        Assert.True(a.Log.RemoveSink(sink));
        Log.Info("unseen");
        Assert.Equal(2, sink.Written.Count);
    }

    [Fact]
    public void The_ring_keeps_the_latest_lines_only()
    {
        var log = new EngineLog(capacity: 3);
        for (int i = 0; i < 5; i++)
            log.Write(LogLevel.Info, $"line {i}");
        Assert.Equal(["line 2", "line 3", "line 4"], log.Recent().Select(e => e.Message));
    }

    [Fact]
    public void A_worker_writes_to_the_log_of_the_engine_that_started_it()
    {
        using var host = new HeadlessHost();
        var worker = host.Engine.Workers.Start("writer", _ => Log.Info("written on the worker"));
        // Waits for the thread to finish, so the line is written before the check.
        worker.Join();
        Assert.True(host.Log.Contains(LogLevel.Info, "written on the worker"));
    }

    [Fact]
    public void Scenes_belong_to_the_composition_the_host_was_given()
    {
        var withRoom = Composition.Standard.WithScene("Room", _ => new GameObject("chair"));
        using var given = new HeadlessHost(setup: withRoom);
        given.Load("Room");
        Assert.NotNull(given.Find("chair"));
        using var plain = new HeadlessHost();
        // Had WithScene changed Composition.Standard itself, this second host would know the room
        // too.
        Assert.False(plain.Engine.Scenes.Contains("Room"));
        var e = Assert.Throws<InvalidOperationException>(() => plain.Load("Room"));
        Assert.Contains("no scene named 'Room'", e.Message);
    }

    [Fact]
    public void The_folder_the_language_and_the_tint_are_the_engines_and_a_bare_thread_has_none()
    {
        using (var host = new HeadlessHost())
        {
            SystemLanguage.Current = SystemLanguage.ChineseSimplified;
            Gui.color = new Color(1, 0, 0);
            Assert.Equal(SystemLanguage.ChineseSimplified, host.Engine.DeviceLanguage);
            Assert.Equal(host.DataDirectoryPath, DataDirectory.Path);
            // Takes over the thread while the first host is still alive, so the red tint set above
            // must not show through.
            using var other = new HeadlessHost();
            Assert.Equal(Color.White, Gui.color);
        }
        Exception? language = null, folder = null;
        // Exceptions are recorded inside the thread, because one that escaped it would end the
        // test process.
        var bare = new Thread(() =>
        {
            language = Record.Exception(() => SystemLanguage.Current);
            folder = Record.Exception(() => DataDirectory.Path);
        });
        bare.Start();
        bare.Join();
        Assert.Contains("no engine runs on this thread", Assert.IsType<InvalidOperationException>(language).Message);
        Assert.Contains("no engine runs on this thread", Assert.IsType<InvalidOperationException>(folder).Message);
    }
}
