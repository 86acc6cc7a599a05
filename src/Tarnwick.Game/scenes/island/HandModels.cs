/*
 * Builds the weapons seen in first person as children of the camera, so they move and turn with
 * the view. Add makes one mesh for each weapon, hangs both under a single "Hands" object and
 * passes them to a PlayerModel. Both start inactive, so neither shows until other code activates
 * it.
 */
using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Animation;
using Tarnwick.Engine.Rendering;

namespace Tarnwick.Game.Scenes.Island;

/// <summary>The sword and the axe the player holds, low-poly and in our own colours, hung in front of the camera.</summary>
internal static class HandModels
{
    /// <summary>
    /// Colours are given to each box in the meshes, so this one white material serves both weapons.
    /// </summary>
    private static readonly Material Plain = new(Color.White);

    public static PlayerModel Add(GameObject camera)
    {
        var hands = new GameObject("Hands", camera.transform);
        // Low right of the view, beyond the near clip plane.
        hands.transform.localPosition = new Vector3(0.32f, -0.34f, 0.72f);
        var sword = new GameObject("Sword", hands.transform);
        MeshRenderer.Add(sword, Sword(), Plain);
        var axe = new GameObject("Axe", hands.transform);
        MeshRenderer.Add(axe, Axe(), Plain);
        sword.SetActive(false);
        axe.SetActive(false);
        hands.AddComponent<Animator>();
        return hands.AddComponent<PlayerModel>(m =>
        {
            m.Sword = sword;
            m.Axe = axe;
        });
    }

    private static readonly Color Grip = new(0.32f, 0.2f, 0.12f);
    private static readonly Color Steel = new(0.78f, 0.8f, 0.84f);
    private static readonly Color Brass = new(0.85f, 0.66f, 0.25f);
    private static readonly Color Haft = new(0.55f, 0.38f, 0.2f);

    private static Mesh Sword()
    {
        var m = new LowPolyMesh();
        m.Box(new Vector3(0, 0.06f, 0), new Vector3(0.035f, 0.13f, 0.035f), 0f, Grip);
        m.Box(new Vector3(0, 0.135f, 0), new Vector3(0.16f, 0.025f, 0.04f), 0f, Brass);
        // The blade runs from y 0.15 to 0.57 (0.36 ± 0.21), just above the guard; the model's
        // origin is down at the pommel.
        m.TaperedBox(new Vector3(0, 0.36f, 0), new Vector3(0.05f, 0.42f, 0.012f), 0.35f, Steel);
        m.Diamond(new Vector3(0, 0f, 0), new Vector3(0.025f, 0.025f, 0.025f), 0f, Brass);
        return m.Build("HeldSword");
    }

    private static Mesh Axe()
    {
        var m = new LowPolyMesh();
        m.Box(new Vector3(0, 0.2f, 0), new Vector3(0.032f, 0.46f, 0.032f), 0f, Haft);
        // The head sits off centre, towards +X, near the haft's top at y 0.43 (0.2 + 0.23).
        m.TaperedBox(new Vector3(0.06f, 0.38f, 0), new Vector3(0.1f, 0.12f, 0.02f), 1.4f, Steel);
        m.Box(new Vector3(-0.02f, 0.38f, 0), new Vector3(0.04f, 0.06f, 0.04f), 0f, Grip);
        return m.Build("HeldAxe");
    }
}
