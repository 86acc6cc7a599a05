using Tarnwick.Engine;
using Tarnwick.Engine.Imaging;
using Tarnwick.Engine.Terrain;

namespace TarnwickServer.Terrain.Gen;

public sealed partial class SceneManager
{
    /// <summary>A painted chunk's terrain and the grass densities it gets on the scene's first frame.</summary>
    public sealed class TerrainDataWithDetail
    {
        public TerrainData terrain;

        /// <summary>Grass density per detail cell, [row z, column x].</summary>
        public int[,] details;

        public TerrainDataWithDetail(TerrainData terrain, int[,] details)
        {
            this.terrain = terrain;
            this.details = details;
        }

        /// <summary>One camera-facing grass kind per picture, in order, all with the island's sizes and colours.</summary>
        public static DetailPrototype[] GrassPrototypes(IReadOnlyList<Picture> billboards)
        {
            var prototypes = new DetailPrototype[billboards.Count];
            for (int k = 0; k < prototypes.Length; k++)
            {
                prototypes[k] = new DetailPrototype
                {
                    Picture = billboards[k],
                    MinWidth = 1f,
                    MaxWidth = 2f,
                    MinHeight = 0.7f,
                    MaxHeight = 1.2f,
                    NoiseSpread = 0.1f,
                    HealthyColor = Color.Green,
                    DryColor = Color.Yellow,
                    Billboard = true,
                };
            }
            return prototypes;
        }

        /// <summary>Gives the terrain the grass kinds; only the first receives the densities.</summary>
        public void ApplyGrass(DetailPrototype[] prototypes)
        {
            terrain.DetailPrototypes = prototypes;
            if (prototypes.Length > 0)
                terrain.AdoptDetailLayer(0, details);
        }
    }
}
