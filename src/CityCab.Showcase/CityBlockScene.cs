/*
 * Builds the whole preview procedurally in a single Build call: sun and ground first, then blocks
 * of lots, street markings, looping cars and an orbiting camera. Positions derive from the three
 * grid constants, which give a pitch of 34 and an extent of 204 centred on the origin. The layout
 * draws on the host's random source; motion comes from the LoopingCar and OrbitCamera components
 * attached here.
 */
using System.Numerics;
using CityCab.Engine.Core;
using CityCab.Engine.Rendering;
using CityCab.Engine.Scenes;
using CityCab.Game.Content;

namespace CityCab.Showcase;

/// <summary>
/// The preview scene that opens until the real scenes are in: a lit city block of a few hundred
/// buildings on a street grid, a few cars going round, a slowly circling camera and a label.
/// </summary>
public sealed class CityBlockScene : SceneDefinition
{
    public const string SceneName = "CityBlock";

    /// <summary>Street grid: blocks per side, and the size of a block and a street.</summary>
    private const int Blocks = 6;
    private const float BlockSize = 24f;
    private const float StreetWidth = 10f;

    public override string name => SceneName;

    public override void Build(Scene scene)
    {
        GameRandom random = scene.host.random;
        scene.host.rendering.ambient = new Color(0.42f, 0.45f, 0.52f);

        ShowcaseKit.AddSun(scene, new Vector3(50f, -30f, 0f));

        float pitch = BlockSize + StreetWidth;
        float extent = Blocks * pitch;
        ShowcaseKit.AddShape(scene, "Ground", Primitives.cube, CityPalette.asphalt, new Vector3(0, -0.5f, 0), new Vector3(extent + 40f, 1f, extent + 40f), isStatic: true);

        Material[] walls = [CityPalette.concrete, CityPalette.brick, CityPalette.sand, CityPalette.glass, CityPalette.slate];
        // Near corner of the first block, half a street in from the grid's edge: -102 + 5 = -97.
        // The last block then ends at 97, leaving the same half street there.
        float start = -extent * 0.5f + StreetWidth * 0.5f;
        for (int bx = 0; bx < Blocks; bx++)
        {
            for (int bz = 0; bz < Blocks; bz++)
            {
                float x0 = start + bx * pitch, z0 = start + bz * pitch;
                ShowcaseKit.AddShape(scene, "Sidewalk", Primitives.cube, CityPalette.sidewalk, new Vector3(x0 + BlockSize * 0.5f, 0.1f, z0 + BlockSize * 0.5f), new Vector3(BlockSize, 0.2f, BlockSize), isStatic: true);
                // A 3x3 lot grid per block, a few lots left as parks.
                for (int lx = 0; lx < 3; lx++)
                {
                    for (int lz = 0; lz < 3; lz++)
                    {
                        // Lot centres lie 4, 12 and 20 into the block. These offsets are fixed for
                        // a BlockSize of 24, so changing that constant means changing them too.
                        float cx = x0 + 4f + lx * 8f, cz = z0 + 4f + lz * 8f;
                        // A park skips the building's five draws below, so adding or reordering
                        // draws changes the lots that follow.
                        if (random.Range(0, 10) == 0)
                        {
                            ShowcaseKit.AddShape(scene, "Park", Primitives.cube, CityPalette.grass, new Vector3(cx, 0.25f, cz), new Vector3(7f, 0.1f, 7f), isStatic: true);
                            ShowcaseKit.AddShape(scene, "Tree", Primitives.sphere, CityPalette.leaves, new Vector3(cx, 2.5f, cz), new Vector3(3.5f, 3.5f, 3.5f), isStatic: true);
                            continue;
                        }
                        // Multiplying two draws favours low buildings: 0.5 and 0.5 give 12.5, and
                        // only two draws near 1 approach the top of 38.
                        float height = 4f + random.Range(0f, 1f) * random.Range(0f, 1f) * 34f;
                        // At most 7 wide in an 8 wide lot, so neighbours keep a gap of at least 1.
                        float w = random.Range(5f, 7f), d = random.Range(5f, 7f);
                        Material wall = walls[random.Range(0, walls.Length)];
                        // The 0.2 is the sidewalk's top, so the building stands on it whatever its
                        // height.
                        ShowcaseKit.AddShape(scene, "Building", Primitives.cube, wall, new Vector3(cx, 0.2f + height * 0.5f, cz), new Vector3(w, height, d), isStatic: true);
                        ShowcaseKit.AddShape(scene, "Roof", Primitives.cube, CityPalette.roof, new Vector3(cx, 0.2f + height + 0.15f, cz), new Vector3(w * 0.9f, 0.3f, d * 0.9f), isStatic: true);
                    }
                }
            }
        }

        // Lane markings along every street.
        for (int i = 0; i <= Blocks; i++)
        {
            // Centre line of street i, from -102 to 102 in steps of 34. Six blocks have seven
            // streets counting both outer edges, hence the inclusive loop bound.
            float s = start - StreetWidth * 0.5f + i * pitch;
            ShowcaseKit.AddShape(scene, "Marking", Primitives.cube, CityPalette.marking, new Vector3(s, 0.02f, 0), new Vector3(0.3f, 0.04f, extent), isStatic: true);
            ShowcaseKit.AddShape(scene, "Marking", Primitives.cube, CityPalette.marking, new Vector3(0, 0.02f, s), new Vector3(extent, 0.04f, 0.3f), isStatic: true);
        }

        for (int i = 0; i < 8; i++)
        {
            GameObject car = scene.CreateGameObject("Car");
            var drive = car.AddComponent<LoopingCar>();
            // Three radii repeat over eight cars, so cars 0, 3 and 6 share one; speed and phase
            // grow with i to set them apart.
            drive.radius = start * -1f - StreetWidth * 0.5f - (i % 3) * pitch;
            drive.speed = 10f + i;
            drive.phase = i * 0.8f;
            AddBody(scene, car.transform, i % 2 == 0 ? CityPalette.taxi : CityPalette.carRed);
        }

        Camera cam = ShowcaseKit.AddMainCamera(scene);
        GameObject camera = cam.gameObject;
        cam.fieldOfView = 55f;
        cam.farClipPlane = 600f;
        var orbit = camera.AddComponent<OrbitCamera>();
        orbit.radius = extent * 0.75f;
        orbit.height = extent * 0.38f;

        scene.CreateGameObject("Label").AddComponent<PreviewLabel>();
    }

    private static void AddBody(Scene scene, Transform car, Material paint)
    {
        // Not static, because both shapes are parented to a moving car. The body tops out at 1.2
        // and the cabin starts at 1.15, so the overlap leaves no gap.
        ShowcaseKit.AddShape(scene, "Body", Primitives.cube, paint, new Vector3(0, 0.75f, 0), new Vector3(1.9f, 0.9f, 4.2f), isStatic: false, car);
        ShowcaseKit.AddShape(scene, "Cabin", Primitives.cube, CityPalette.windows, new Vector3(0, 1.45f, -0.2f), new Vector3(1.6f, 0.6f, 2.2f), isStatic: false, car);
    }
}
