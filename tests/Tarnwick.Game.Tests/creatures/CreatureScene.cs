using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Hosting;
using Tarnwick.Engine.Physics;
using Tarnwick.Engine.UI;
using Tarnwick.Game.Scenes.Island;
using Tarnwick.Game.Tests.Plot;
using Tarnwick.Island.Player;
using Tarnwick.Island.Plot;
using TarnwickServer.Terrain.Gen;
using LanguageService = Tarnwick.Island.Language.Language;

namespace Tarnwick.Game.Tests.Creatures;

/// <summary>
/// A headless scene with what creatures reach: an island controller (its object kept inactive, so it
/// builds no island) whose transform is the player at the origin, the real zombie template, the
/// zombie health bar, the in-game dialog queue, the language tables and a chapter that counts deaths.
/// </summary>
public abstract class CreatureScene : IDisposable
{
    protected HeadlessHost Host { get; } = new(setup: GameSetup.Game);
    protected SceneManager Island { get; }
    protected ZombieHPBar Bar { get; }
    protected IngamePlotUI Talk { get; }
    protected CountingChapter Chapter { get; } = new();
    protected ZombieManager Zombies => Island.zombies;

    protected CreatureScene()
    {
        new GameObject("Language").AddComponent<LanguageService>();
        Talk = new GameObject("Talk").AddComponent<IngamePlotUI>();
        Bar = IslandHud.ZombieBar(Widgets.Canvas("Hud"));
        var body = new GameObject("Player");
        body.SetActive(false);
        Island = body.AddComponent<SceneManager>(m =>
        {
            m.player = new PlayerInfo { HP = 100, Items = new StorItems() };
            m.ZombieTemplate = CreatureTemplates.Zombie();
            m.GroverTemplate = CreatureTemplates.Grover();
        });
        SceneManager.instance = Island;
        PlotAllControl.States = [Chapter, Chapter, Chapter];
        ZombieHelperEx.objs.Clear();
    }

    public virtual void Dispose()
    {
        SceneSlots.Of(Host.Engine).Clear();
        ZombieHelperEx.objs.Clear();
        PlotAllControl.States = null;
        Host.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// A zombie standing <paramref name="distance"/> metres along +X from the player. It floats: these
    /// scenes have no ground to stand on, and distances must hold while the physics runs.
    /// </summary>
    protected NPCZombie Spawn(float distance, bool chasing = false, float maxHealth = 120f)
    {
        var pos = new Vector3(distance, 0, 0);
        var obj = chasing
            ? Zombies.AddZombieWithFollowed(pos, Vector3.Zero, maxHealth)
            : Zombies.AddZombie(pos, Vector3.Zero, maxHealth);
        Assert.NotNull(obj);
        obj!.GetComponent<Rigidbody>()!.useGravity = false;
        return obj.GetComponent<NPCZombie>()!;
    }

    protected float Damage => 100f - Island.player.HP;

    protected IEnumerable<GameObject> Alive<T>() where T : class =>
        Host.Scene.AllObjects().Where(o => !o.IsDestroyed && o.GetComponent<T>() != null);

    /// <summary>What has been handed to the in-game player so far, oldest first.</summary>
    protected global::Dialog[] Said()
    {
        lock (Talk.preShowingDialogs)
            return [.. Talk.preShowingDialogs];
    }

    /// <summary>As if the in-game player had shown everything queued: the next tap reaches the world again.</summary>
    protected void FinishSpeaking()
    {
        lock (Talk.preShowingDialogs)
            Talk.preShowingDialogs.Clear();
    }
}
