using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Imaging;
using Tarnwick.Engine.Physics;
using Tarnwick.Engine.Rendering;
using Tarnwick.Engine.Terrain;
using Tarnwick.Game.World;

namespace TarnwickServer.Terrain.Gen;

/// <summary>The island's nine terrains: built and painted at the scene's start, grass on its first frame.</summary>
public sealed partial class SceneManager
{
    /// <summary>The five paint layers of every terrain: middle heights, steep ground, shore, lowlands, heights.</summary>
    public TerrainLayer[] Layers = [];

    private Vector3 height_max_pt;
    private Vector3 oriPos;
    private bool setOriPos;
    private bool needGenTree;
    private List<TerrainDataWithDetail> TerrainDataWithDetails = [];
    private TerrainPainter? painter;
    private readonly List<TerrainRenderer> terrains = [];
    private Color[]? layerColors;
    private readonly List<(Worker Worker, Bake Made)> pictures = [];

    /// <summary>What one chunk's bake made, or how it failed.</summary>
    private sealed class Bake
    {
        public Picture? ColorMap;
        public Picture? SplatWeights;
        public required TerrainData Terrain;
        public required TerrainRenderer Renderer;
        public System.Runtime.ExceptionServices.ExceptionDispatchInfo? Failure;

        /// <summary>Main thread: the made pictures go onto the chunk's renderer.</summary>
        public void Apply()
        {
            if (Failure != null)
                return;
            (Renderer.colorMap, Renderer.splatWeights) = (ColorMap, SplatWeights);
            // Nothing reads the pictures back: the window may keep its own copies alone.
            ColorMap!.DrawnOnly = true;
            SplatWeights?.DrawnOnly = true;
            // The weights live on in the two pictures; the grass reads only the densities.
            Terrain.ReleaseAlphamaps();
        }
    }

    /// <summary>The island's highest painted point (the god box stands on it).</summary>
    public Vector3 HighestPoint => height_max_pt;

    /// <summary>Where a new player starts: the first shore sample between 17 and 18 units, else the origin.</summary>
    public Vector3 DefaultStartPoint => oriPos;

    public IReadOnlyList<TerrainRenderer> Terrains => terrains;

    private void AddChunk(Chunk chunk)
    {
        var td = TerrainPainter.CreateTerrainData(chunk, Layers);
        PaintTerrain(chunk, td);

        var origin = TerrainPainter.ChunkOrigin(chunk, scene);
        var o = new GameObject($"Terrain {chunk.X} {chunk.Z}");
        o.transform.position = origin;
        layerColors ??= TerrainColorMap.LayerColors(Layers);
        var renderer = o.AddComponent<TerrainRenderer>(t =>
        {
            t.heights = chunk.Heights.HeightMap;
            t.size = td.Size;
            t.splatLayers = Layers;
        });
        terrains.Add(renderer);
        o.AddComponent<TerrainCollider>(c =>
        {
            c.heights = chunk.Heights.HeightMap;
            c.size = td.Size;
        });
        // The pictures of a painted chunk are made while the next chunks are painted; the scene's start
        // waits for them all (FinishTerrains). The noise of the colour map is laid out in world units,
        // so neighbouring chunks join up; close ground shows the five layers themselves.
        // The bake runs on one of the engine's workers: in the window beside the next chunks' painting,
        // on a test's clock straight through before this returns. It hands its pictures back to the main
        // thread, which takes them when the scene's start waits for that worker.
        var colours = layerColors;
        int size = TerrainPainter.ColorMapSizeFor(td.HeightmapResolution);
        var made = new Bake { Terrain = td, Renderer = renderer };
        bool weights = gameObject.Engine.Render.DrawsSplat;
        var scheduler = gameObject.Engine.Scheduler;
        var worker = gameObject.Engine.Workers.Start("terrain bake", _ =>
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
            scheduler.Post(made.Apply, this);
        });
        pictures.Add((worker, made));
    }

    private void PaintTerrain(Chunk chunk, TerrainData td)
    {
        painter ??= new TerrainPainter(scene, gameObject.Engine.Random)
        {
            GenerateTrees = needGenTree,
            TreeTemplateCount = Trees.Length,
            AddTree = (type, pos, rot, scale) => player.Trees!.AddTree(type, pos, rot, scale),
        };
        TerrainDataWithDetails.Add(painter.PaintTerrain(chunk, td));
    }

    /// <summary>Takes the painter's findings over the whole island once every chunk is painted.</summary>
    private void FinishTerrains()
    {
        var scheduler = gameObject.Engine.Scheduler;
        foreach (var (worker, made) in pictures)
        {
            scheduler.WaitFor(worker);
            // A bake that failed fails the scene's start, as it would had it run here.
            made.Failure?.Throw();
        }
        pictures.Clear();
        if (painter is null)
            return;
        height_max_pt = painter.HighestPoint;
        setOriPos = painter.StartPointFound;
        oriPos = painter.StartPoint;
    }

    private void ApplyGrass()
    {
        var prototypes = TerrainDataWithDetail.GrassPrototypes(Billboards);
        for (int k = 0; k < TerrainDataWithDetails.Count; k++)
        {
            var pending = TerrainDataWithDetails[k];
            pending.ApplyGrass(prototypes);
            GrassRenderer.Add(terrains[k].gameObject, pending.terrain);
        }
        TerrainDataWithDetails.Clear();
    }
}
