using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Game.Scenes;
using Tarnwick.Game.Tests.World;
using Tarnwick.Island.Language;
using Tarnwick.Island.Storage;
using TarnwickServer.Terrain.Gen;

namespace Tarnwick.Game.Tests;

/// <summary>Two games side by side, each on its own thread with its own engine, island, language and input.</summary>
public sealed class GameStateTests
{
    // Flat sand at 16.5 units with one shore sample of 17.5 in the middle, where the player starts.
    private static float Plain(int i, int j, int x, int z) => (i, j, x, z) == (1, 1, 16, 16) ? 17.5f : 16.5f;

    private sealed class Game(int language, Vector2 walk) : IslandHost
    {
        public string Name = "";
        public string Greeting = "";
        public Vector3 From, To;
        public SceneManager? Island;
        public StoragedScene? Opened;
        public bool PcMode;
        public string DataDir => Host.DataDirectoryPath;

        public void Play(string name, Barrier together)
        {
            SystemLanguage.Current = language;
            Name = name;
            Opened = MakeIsland(Plain, name);
            Island = Join();
            Hush();
            Greeting = Language.Get("UI_CREATE_FAILED_OTHER");
            var body = FirstPersonMovement.instance!.transform;
            From = body.position;
            Host.FrameSeconds = 0.1f;
            for (int second = 0; second < 60; second++)
            {
                together.SignalAndWait();
                FirstPersonMovement.MobileInput = walk;
                Host.RunFrames(10);
            }
            To = body.position;
            PcMode = FirstPersonMovement.IsPCMode;
            together.SignalAndWait();
        }

        public void Leave() => Island!.BackToLobbyAndSave();

        public void Step() => Host.RunFrame();
    }

    [Fact]
    public void Two_games_on_two_threads_play_a_minute_each_and_never_see_the_others_state()
    {
        using var together = new Barrier(2);
        Game? walker = null, stander = null;
        var afterLeaving = new ManualResetEventSlim();
        var leftOk = new ManualResetEventSlim();
        SceneManager? standerSlotAfterWalkerLeft = null;
        var errors = new List<Exception>();

        void Run(Action body)
        {
            try
            {
                body();
            }
            catch (Exception e)
            {
                lock (errors)
                    errors.Add(e);
                together.RemoveParticipant();
                afterLeaving.Set();
                leftOk.Set();
            }
        }

        var a = new Thread(() => Run(() =>
        {
            walker = new Game(SystemLanguage.English, new Vector2(0, 1));
            using (walker)
            {
                walker.Play("Walker's island", together);
                // Leaving clears this game's scene slots: the other game's are its own.
                walker.Leave();
                walker.Step();
                afterLeaving.Set();
                leftOk.Wait();
                Assert.Null(SceneManager.instance);
            }
        }));
        var b = new Thread(() => Run(() =>
        {
            stander = new Game(SystemLanguage.ChineseSimplified, Vector2.Zero);
            using (stander)
            {
                stander.Play("Stander's island", together);
                afterLeaving.Wait();
                standerSlotAfterWalkerLeft = SceneManager.instance;
                leftOk.Set();
            }
        }));
        a.Start();
        b.Start();
        a.Join();
        b.Join();
        Assert.Empty(errors);

        Assert.NotEqual(walker!.DataDir, stander!.DataDir);
        Assert.StartsWith(walker.DataDir, walker.Island!.Storage.DirToSave);
        Assert.StartsWith(stander.DataDir, stander.Island!.Storage.DirToSave);
        Assert.Same(walker.Opened, walker.Island.Storage);
        Assert.Same(stander.Opened, stander.Island.Storage);
        Assert.Same(stander.Island, standerSlotAfterWalkerLeft);
        // Each game spoke its own language and moved by its own stick.
        Assert.NotEqual(walker.Greeting, stander.Greeting);
        Assert.True(Vector2.Distance(new(walker.From.X, walker.From.Z), new(walker.To.X, walker.To.Z)) > 50f, $"the walker went from {walker.From} to {walker.To}");
        Assert.True(Vector2.Distance(new(stander.From.X, stander.From.Z), new(stander.To.X, stander.To.Z)) < 0.5f, $"the stander drifted from {stander.From} to {stander.To}");
        Assert.False(walker.PcMode || stander.PcMode);
    }

    [Fact]
    public void A_thread_with_no_engine_reading_the_games_statics_is_told_it_has_none()
    {
        var failures = new List<Exception?>();
        var bare = new Thread(() =>
        {
            failures.Add(Record.Exception(() => SceneManager.instance));
            failures.Add(Record.Exception(() => StorageManager.OpenedStoragedScene));
            failures.Add(Record.Exception(() => FirstPersonMovement.IsPCMode = false));
        });
        bare.Start();
        bare.Join();
        Assert.All(failures, e => Assert.Contains("no engine runs on this thread", Assert.IsType<InvalidOperationException>(e).Message));
    }
}
