using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Imaging;
using Tarnwick.Engine.Physics;
using Tarnwick.Engine.Rendering;
using Tarnwick.Engine.Terrain;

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
    private readonly List<Task<(Picture ColorMap, Picture SplatWeights)>> pictures = [];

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
        var colours = layerColors;
        pictures.Add(Task.Run(() => (
            TerrainColorMap.Bake(td, colours, TerrainColorMap.DefaultLightDirection, new Vector2(origin.X, origin.Z)),
            TerrainSplatMaps.Build(td).Weights)));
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
        Task.WaitAll([.. pictures]);
        for (int k = 0; k < pictures.Count; k++)
            (terrains[k].colorMap, terrains[k].splatWeights) = pictures[k].Result;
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
