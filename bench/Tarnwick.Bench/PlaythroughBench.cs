/*
 * Drives the game through a StoryDriver along one named path, while a nested Progress prints both
 * clocks and checks that each stage was reached. Run makes the island, joins it, and rejoins the
 * same directory whenever the path goes on in a new chapter. The zero-kill and repentance paths
 * finish in RealWorld, while the massacre paths finish with the island's deletion in the lobby. A
 * missed stage throws, and Run turns that into exit code 1; an unknown path gives 64. Chapters are
 * counted from 0 in code and from 1 in the printed text.
 */
using System.Diagnostics;
using Tarnwick.Engine.Hosting;
using Tarnwick.Game;
using Tarnwick.Game.Scenes;
using Tarnwick.Island.Plot;
using Tarnwick.Island.Storage;
using EntityType = Tarnwick.Island.Plot.StorSaveableEntity.EntityType;

namespace Tarnwick.Bench;

/// <summary>
/// Plays one way through the story headless on simulated time, in the data directory given, and
/// leaves it as the window would: a difficulty-1 island is made, joined and played through every
/// chapter the path visits. Each chapter change is printed with the simulated and the real time.
/// </summary>
internal static class PlaythroughBench
{
    /// <summary>
    /// Each name needs its own case in Run's switch, which has no default: a name listed only here
    /// would be accepted, play nothing beyond the first join and still report done.
    /// </summary>
    public static readonly string[] Paths = ["zero-kill", "repentance", "massacre", "massacre-broke"];

    /// <summary>
    /// RealWorld adds this to the engine's clock, so there it means simulated time: at 0.1 s a
    /// frame, 36,000 frames.
    /// </summary>
    private const float MaxPhaseSeconds = 3600f;

    /// <param name="beforeReset">A massacre path stops back in the lobby with the island marked, before the lobby deletes it, so the window can show the rest.</param>
    public static int Run(string path, string dataDir, bool beforeReset = false)
    {
        // Checked before the data directory is created, so a mistyped path leaves nothing on disk.
        if (!Paths.Contains(path))
        {
            Console.Error.WriteLine("playthrough: the path is one of " + string.Join(", ", Paths));
            return 64;
        }
        Directory.CreateDirectory(dataDir);
        using var host = new HeadlessHost(dataDir, frameSeconds: 0.1f, setup: GameSetup.Game);
        var play = new StoryDriver(host);
        var run = new Progress(play);
        try
        {
            // The window starts in the lobby, which builds the chapter table.
            host.Load(MainSceneBuilder.Name);
            play.Frames(2);
            run.Note($"start in chapter {play.Chapter + 1}");
            var island = new StoragedScene("Playthrough " + path, 1);
            string dir = island.DirToSave;
            run.Note($"made {dir}");

            play.Join(dir);
            var at = play.Island.transform.position;
            // Samples the ground at 24 points, one each 15 degrees, on a circle of radius 40: 0
            // degrees is (0, 40) from the player in X and Z, 90 degrees is (40, 0). The result is
            // only printed and does not steer the run.
            float best = float.MinValue;
            for (int a = 0; a < 360; a += 15)
            {
                var p = at + new System.Numerics.Vector3(MathF.Sin(a * MathF.PI / 180), 0, MathF.Cos(a * MathF.PI / 180)) * 40;
                best = MathF.Max(best, play.Island.GetRealworldPosition(p.X, p.Z).Y);
            }
            run.Note($"the player starts at ({at.X:F0}, {at.Y:F1}, {at.Z:F0}); the highest ground 40 units around is {best:F1}");
            switch (path)
            {
                case "zero-kill":
                    run.Step("open the box with no kill", () => AnswerAll(play, play.OpenBox));
                    // Index 2 is the third chapter: with no kill the path skips index 1, where a
                    // single kill leads in the next case.
                    run.Expect(2);
                    RealWorld(play, run, dir);
                    break;
                case "repentance":
                    run.Step("kill one", () => run.Must(play.KillAsTheyCome(1, MaxPhaseSeconds), "a zombie to kill"));
                    run.Step("open the box", () => AnswerAll(play, play.OpenBox));
                    run.Expect(1);
                    play.Join(dir);
                    run.Step("fall and rise until the god world lets go", () =>
                    {
                        // Repeats until the chapter changes or the island is left. Button 2 is
                        // pressed where the question has a second answer, otherwise button 1. A
                        // death must raise a question; a missing one throws here and ends the run
                        // with 1.
                        while (play.OnIsland && play.Chapter == 1)
                        {
                            play.Die();
                            play.Answer(play.Question()!.Ques02 is null ? 1 : 2);
                            play.Frames(1);
                        }
                    });
                    run.Expect(2);
                    RealWorld(play, run, dir);
                    break;
                case "massacre":
                case "massacre-broke":
                    run.Step("kill twenty", () => run.Must(play.KillAsTheyCome(20, MaxPhaseSeconds), "twenty zombies"));
                    // The empty action just clears questions left by the kills, before the box is
                    // opened.
                    AnswerAll(play, () => { });
                    run.Step("open the box", () => AnswerAll(play, play.OpenBox));
                    run.Expect(1);
                    play.Join(dir);
                    if (path == "massacre")
                    {
                        run.Step("kill two hundred", () =>
                        {
                            run.Must(play.KillAsTheyCome(200, MaxPhaseSeconds), "two hundred zombies");
                            // The zombies still standing are killed too before waiting for the
                            // closing question.
                            while (play.Island.zombies.Count > 0)
                                play.Kill();
                            run.Must(play.Until(() => play.Question() is not null, 10), "the end of the god world");
                        });
                        run.Step("watch the island go", () => AnswerAll(play, () => { }));
                    }
                    else
                    {
                        run.Step("fall and buy revivals until the experience is gone", () =>
                        {
                            // Each round must cost experience, since only a balance below the
                            // price ends the loop. The death after it presses button 2 once more
                            // without enough experience, then button 1 on what follows.
                            while (play.Island.player.EXP >= PL_Second_GodWorld.MassacreRevivalPrice)
                            {
                                play.Die();
                                play.Answer(2);
                            }
                            play.Die();
                            play.Answer(2);
                            play.Answer(1);
                            play.Frames(1);
                        });
                    }
                    if (beforeReset)
                    {
                        // The marker file is the proof that deletion is pending; returning here
                        // leaves the island's directory in place for the window.
                        run.Must(File.Exists(Path.Combine(dir, PL_Second_GodWorld.DeleteMarker)), "the island marked for deletion");
                        run.Note("stopped in the lobby before it deletes the island: open this data directory in the window to watch it go and press reset");
                        return 0;
                    }
                    run.Step("the lobby deletes the island; press reset", () => run.Must(play.PressReset(), "the lobby's reset button"));
                    // Checks the disk as well as the button, then that the story is back at its
                    // first chapter.
                    run.Must(!Directory.Exists(dir), "the island deleted");
                    run.Expect(0);
                    break;
            }
            run.Note($"done in chapter {play.Chapter + 1}; {play.Shown.Count} dialogs read");
            return 0;
        }
        catch (Exception e)
        {
            // Any exception ends here, failed checks and errors in the game alike, so the last
            // line shows the time at which the run stopped.
            run.Note($"stopped: {e.Message}");
            return 1;
        }
    }

    /// <summary>
    /// Plays the last chapter for both paths that reach it. The story must already stand at index
    /// 2, the entry of States read below.
    /// </summary>
    private static void RealWorld(StoryDriver play, Progress run, string dir)
    {
        play.Join(dir);
        var chapter = (PL_Third_RealEnd)PlotAllControl.States![2];
        run.Step("call the lost ones back", () =>
        {
            double end = play.Host.Engine.Time.Time + MaxPhaseSeconds;
            // The chapter's own isfinal flag ends the loop. The fifteen in the message is only
            // wording; no count is checked here.
            while (!chapter.stor.isfinal)
            {
                run.Must(play.Host.Engine.Time.Time < end, "fifteen saved");
                // ToList fixes the set of zombies for this frame, so a shout that changes the
                // figures cannot disturb the loop over them.
                foreach (var figure in play.Figures().Where(f => f.stor.Type == EntityType.Zombie).ToList())
                    play.Shout(figure);
                play.Frames(1);
            }
        });
        run.Step("the ending", () =>
        {
            // The cut-scene must be playing five simulated seconds after the answer; it is not
            // waited out before leaving.
            play.Answer(1);
            play.Seconds(5);
            run.Must(play.Island.cgSystem!.IsPlaying, "the cut-scene");
        });
        play.Leave();
    }

    /// <summary>Runs the action, then presses button 1 on every question that follows until none is left or the island is gone.</summary>
    private static void AnswerAll(StoryDriver play, Action action)
    {
        // The action runs first so that the questions it raises are answered too. A frame passes
        // after each answer before the next look, and one more at the end even if nothing was
        // asked.
        action();
        while (play.OnIsland && play.Question() is not null)
        {
            play.Answer(1);
            play.Frames(1);
        }
        play.Frames(1);
    }

    private sealed class Progress(StoryDriver play)
    {
        private readonly Stopwatch _real = Stopwatch.StartNew();
        /// <summary>
        /// -1 means no step has run yet. The first Step reads the real chapter, because Progress is
        /// constructed before the lobby has built the chapter table.
        /// </summary>
        private int _chapter = -1;

        public void Note(string what) =>
            Console.WriteLine($"[{play.Host.Engine.Time.Time,8:F1} s simulated, {_real.Elapsed.TotalSeconds,6:F1} s real] {what}");

        public void Step(string what, Action action)
        {
            if (_chapter < 0)
                _chapter = play.Chapter;
            action();
            Note(what);
            // Compared once per step, so a step that goes from index 0 to 2 prints a single line,
            // chapter 1 → chapter 3. A change between steps is reported by the next one.
            if (play.Chapter != _chapter)
            {
                Note($"chapter {_chapter + 1} → chapter {play.Chapter + 1}");
                _chapter = play.Chapter;
            }
        }

        public void Expect(int chapter) => Must(play.Chapter == chapter, $"chapter {chapter + 1}");

        /// <summary>
        /// Callers often pass the play itself as the condition: it runs while the argument is
        /// evaluated, and its result is judged here.
        /// </summary>
        public void Must(bool ok, string what)
        {
            if (!ok)
                throw new InvalidOperationException("did not reach " + what);
        }
    }
}
