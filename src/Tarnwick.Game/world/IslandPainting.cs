using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Imaging;
using Tarnwick.Engine.Physics;
using Tarnwick.Engine.Rendering;
using Tarnwick.Engine.Terrain;
using TarnwickServer.Terrain.Gen;

namespace Tarnwick.Game.World;

/// <summary>
/// The island's nine terrains, built and painted at the scene's start with their pictures baked beside
/// the painting, and their grass on its first frame; what painting finds (the highest point, where a
/// new player starts) is kept for the scene.
/// </summary>
public sealed class IslandPainting(SceneManager island)
{
    private Vector3 _highest;
    private Vector3 _start;
    private readonly List<SceneManager.TerrainDataWithDetail> _painted = [];
    private TerrainPainter? _painter;
    private readonly List<TerrainRenderer> _terrains = [];
    private Color[]? _layerColors;
    private readonly List<(Worker Worker, Bake Made)> _pictures = [];

    /// <summary>Whether the _painter scatters the island's trees (a new island) or they come from its save.</summary>
    public bool GenerateTrees { get; set; }

    /// <summary>What one chunk's bake made, or how it failed.</summary>
    private sealed class Bake
    {
        public Picture? ColorMap;
        public Picture? SplatWeights;
        public required TerrainData Terrain;
        public required TerrainRenderer Renderer;
        public System.Runtime.ExceptionServices.ExceptionDispatchInfo? Failure;

        /// <summary>Main thread: the made _pictures go onto the chunk's renderer.</summary>
        public void Apply()
        {
            if (Failure != null)
                return;
            (Renderer.colorMap, Renderer.splatWeights) = (ColorMap, SplatWeights);
            // Nothing reads the _pictures back: the window may keep its own copies alone.
            ColorMap!.DrawnOnly = true;
            SplatWeights?.DrawnOnly = true;
            // The weights live on in the two _pictures; the grass reads only the densities.
            Terrain.ReleaseAlphamaps();
        }
    }

    /// <summary>The island's highest painted point (the god box stands on it).</summary>
    public Vector3 HighestPoint => _highest;

    /// <summary>Where a new player starts: the first shore sample between 17 and 18 units, else the origin.</summary>
    public Vector3 DefaultStartPoint => _start;

    public IReadOnlyList<TerrainRenderer> Terrains => _terrains;

    public void AddChunk(Chunk chunk)
    {
        var td = TerrainPainter.CreateTerrainData(chunk, island.Layers);
        PaintTerrain(chunk, td);

        var origin = TerrainPainter.ChunkOrigin(chunk, island.TerrainGrid);
        var o = new GameObject($"Terrain {chunk.X} {chunk.Z}");
        o.transform.position = origin;
        _layerColors ??= TerrainColorMap.LayerColors(island.Layers);
        var renderer = o.AddComponent<TerrainRenderer>(t =>
        {
            t.heights = chunk.Heights.HeightMap;
            t.size = td.Size;
            t.splatLayers = island.Layers;
        });
        _terrains.Add(renderer);
        o.AddComponent<TerrainCollider>(c =>
        {
            c.heights = chunk.Heights.HeightMap;
            c.size = td.Size;
        });
        // The _pictures of a painted chunk are made while the next chunks are painted; the scene's start
        // waits for them all (FinishTerrains). The noise of the colour map is laid out in world units,
        // so neighbouring chunks join up; close ground shows the five layers themselves.
        // The bake runs on one of the engine's workers: in the window beside the next chunks' painting,
        // on a test's clock straight through before this returns. It hands its _pictures back to the main
        // thread, which takes them when the scene's start waits for that worker.
        var colours = _layerColors;
        int size = TerrainPainter.ColorMapSizeFor(td.HeightmapResolution);
        var made = new Bake { Terrain = td, Renderer = renderer };
        bool weights = island.gameObject.Engine.Render.DrawsSplat;
        var scheduler = island.gameObject.Engine.Scheduler;
        var worker = island.gameObject.Engine.Workers.Start("terrain bake", _ =>
        {
            try
            {
                made.ColorMap = TerrainColorMap.Bake(td, colours, TerrainColorMap.DefaultLightDirection, new Vector2(origin.X, origin.Z), size);
                made.SplatWeights = weights ? TerrainSplatMaps.Build(td).Weights : null;
            }
            catch (Exception e)
            {
                made.Failure = System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e);
            }
            scheduler.Post(made.Apply, island);
        });
        _pictures.Add((worker, made));
    }

    private void PaintTerrain(Chunk chunk, TerrainData td)
    {
        _painter ??= new TerrainPainter(island.TerrainGrid, island.gameObject.Engine.Random)
        {
            GenerateTrees = GenerateTrees,
            TreeTemplateCount = island.Trees.Length,
            AddTree = (type, pos, rot, scale) => island.player.Trees!.AddTree(type, pos, rot, scale),
        };
        _painted.Add(_painter.PaintTerrain(chunk, td));
    }

    /// <summary>Takes the _painter's findings over the whole island once every chunk is painted.</summary>
    public void FinishTerrains()
    {
        var scheduler = island.gameObject.Engine.Scheduler;
        foreach (var (worker, made) in _pictures)
        {
            scheduler.WaitFor(worker);
            // A bake that failed fails the scene's start, as it would had it run here.
            made.Failure?.Throw();
        }
        _pictures.Clear();
        if (_painter is null)
            return;
        _highest = _painter.HighestPoint;
        _start = _painter.StartPoint;
    }

    public void ApplyGrass()
    {
        var prototypes = SceneManager.TerrainDataWithDetail.GrassPrototypes(island.Billboards);
        for (int k = 0; k < _painted.Count; k++)
        {
            var pending = _painted[k];
            pending.ApplyGrass(prototypes);
            GrassRenderer.Add(_terrains[k].gameObject, pending.terrain);
        }
        _painted.Clear();
    }
}
