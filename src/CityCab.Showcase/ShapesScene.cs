/*
 * Fills a scene once with a row of meshes, two axis markers and two cameras; after that only the
 * spinner moves, through its Spin component. Build places each object with ShowcaseKit and takes
 * its meshes from Primitives, except the pyramid, which the Pyramid method makes from vertices.
 * Both cameras look at the same objects, so a shape can be compared from the front and from above.
 */
using System.Numerics;
using CityCab.Engine.Core;
using CityCab.Engine.Rendering;
using CityCab.Engine.Scenes;
using CityCab.Game.Content;

namespace CityCab.Showcase;

/// <summary>
/// A drawing check: every built-in mesh and a custom one under the directional light, seen by a
/// perspective camera, with an orthographic top-down view in the corner. `--scene Shapes`.
/// </summary>
public sealed class ShapesScene : SceneDefinition
{
    public const string SceneName = "Shapes";

    public override string name => SceneName;

    public override void Build(Scene scene)
    {
        ShowcaseKit.AddSun(scene, new Vector3(45f, 30f, 0f), 1f);

        ShowcaseKit.AddShape(scene, "Floor", Primitives.plane, CityPalette.sidewalk, new Vector3(0, 0, 0), new Vector3(30, 1, 14), isStatic: true);
        // Heights rest the shapes on the floor at y = 0: this cube is 2 units tall, so its centre
        // is at 1. The pyramid's base is at its own y = 0 and needs no lift.
        ShowcaseKit.AddShape(scene, "Cube", Primitives.cube, CityPalette.taxi, new Vector3(-8, 1, 0), Vector3.One * 2f, isStatic: false);
        ShowcaseKit.AddShape(scene, "Sphere", Primitives.sphere, CityPalette.carRed, new Vector3(-4, 1, 0), Vector3.One * 2f, isStatic: false);
        ShowcaseKit.AddShape(scene, "Cylinder", Primitives.cylinder, CityPalette.glass, new Vector3(0, 1, 0), new Vector3(2, 2, 2), isStatic: false);
        ShowcaseKit.AddShape(scene, "Pyramid", Pyramid(), CityPalette.grass, new Vector3(4, 0, 0), new Vector3(2.4f, 2.4f, 2.4f), isStatic: false);
        GameObject spinner = ShowcaseKit.AddShape(scene, "Spinner", Primitives.cube, CityPalette.brick, new Vector3(8, 1.2f, 0), new Vector3(1.6f, 1.6f, 1.6f), isStatic: false);
        spinner.AddComponent<Spin>();
        // One cube per axis end, so the handedness shows: red at +X, blue at +Z.
        ShowcaseKit.AddShape(scene, "PlusX", Primitives.cube, new Material(Color.red), new Vector3(12, 0.3f, 0), Vector3.One * 0.6f, isStatic: false);
        ShowcaseKit.AddShape(scene, "PlusZ", Primitives.cube, new Material(Color.blue), new Vector3(0, 0.3f, 5), Vector3.One * 0.6f, isStatic: false);

        GameObject main = ShowcaseKit.AddMainCamera(scene).gameObject;
        main.transform.position = new Vector3(0, 7, -16);
        main.transform.LookAt(new Vector3(0, 0.5f, 0));

        GameObject top = scene.CreateGameObject("Top Camera");
        var ortho = top.AddComponent<Camera>();
        ortho.orthographic = true;
        ortho.orthographicSize = 8f;
        ortho.depth = 1f;
        // The inset ends at 0.72 + 0.26 = 0.98 across and 0.68 + 0.3 = 0.98 up, which leaves a 2%
        // margin.
        ortho.rect = new Vector4(0.72f, 0.68f, 0.26f, 0.3f);
        ortho.backgroundColor = Color.FromBytes(40, 44, 52);
        top.transform.position = new Vector3(0, 20, 0);
        top.transform.localEulerAngles = new Vector3(90, 0, 0);
    }

    /// <summary>A square pyramid built by hand: the custom-mesh path.</summary>
    private static Mesh Pyramid()
    {
        var b = new MeshBuilder();
        Vector3 apex = new(0, 1, 0);
        Vector3[] corners = [new(-0.5f, 0, -0.5f), new(0.5f, 0, -0.5f), new(0.5f, 0, 0.5f), new(-0.5f, 0, 0.5f)];
        for (int i = 0; i < 4; i++)
        {
            Vector3 a = corners[i], c = corners[(i + 1) % 4];
            Vector3 normal = Vector3.Normalize(Vector3.Cross(c - a, apex - a));
            Vector3 outward = (a + c) * 0.5f;
            // The base is centred on the origin, so an edge's midpoint points away from the
            // middle. For i = 0 the cross product is (0, -0.5, 1) before scaling and the midpoint
            // (0, 0, -0.5); their dot product is negative, so the normal is flipped to face out.
            if (Vector3.Dot(normal, outward) < 0)
            {
                normal = -normal;
            }
            // Each side adds its own three vertices, the apex included, because a shared vertex
            // could hold only one normal and the edges would shade as if rounded.
            int ia = b.AddVertex(a, normal, new Vector2(0, 1));
            int ic = b.AddVertex(c, normal, new Vector2(1, 1));
            int ip = b.AddVertex(apex, normal, new Vector2(0.5f, 0));
            b.AddTriangle(ia, ic, ip, normal);
        }
        b.AddQuad(corners[0], corners[1], corners[2], corners[3], -Vector3.UnitY);
        return b.ToMesh("Pyramid");
    }
}
