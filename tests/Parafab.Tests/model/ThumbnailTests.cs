/*
 * Runs the thumbnail and sprite passes on small generated objects and checks what the headless
 * device recorded: target, camera, background, lighting and drawn items. Objects are made in the
 * model M, rendered either through a model pass or by a direct call, and the records are then
 * filtered by camera. The records pile up in the device, so tests that count renders after an
 * earlier pass clear them first. A few tests also read pixels back or look at the scene objects
 * that support the pass.
 */
using Engine;
using PF.Generators;
using PF.Graph;
using PF.Model;
using Parafab.Tests.Graph;
using static Parafab.Tests.Graph.TestGenerators;
using static PF.Graph.PFParameter;

namespace Parafab.Tests.Model;

/// <summary>A cube of side 2 that sets its object's bounds, as the real meshers do.</summary>
internal sealed class BoundedCube : Generator3D
{
    /// <summary>
    /// Builds the one mesh and always stores it in the output; scene objects are made from that
    /// output only when makeGameObjects is true, otherwise the result is null.
    /// </summary>
    public override GameObject? generate(bool makeGameObjects, PFParametricObject? initiator_po, bool renderToOutputParameter)
    {
        var po = parametricObject!;
        preGenerate();
        // makerPO ties the mesh to its object.
        var list = new List<PFMesh> { new(PrimitiveMeshes.Cube(2f)) { makerPO = po } };
        setBoundaryFromPFMeshes(list);
        po.finishMultiPFMeshAndOutput(list, renderToOutputParameter);
        return makeGameObjects ? po.makeGameObjectsFromPFMeshes(P_Output?.meshes, false, true) : null;
    }
}

/// <summary>The thumbnail pass: lighting saved and restored, the camera, light and sphere, staging and materials.</summary>
public class ThumbnailTests : ModelTest
{
    private HeadlessRenderDevice Device => H.Backend.renderDevice;

    private PFParametricObject Cube(string name = "Cube") => Make(M, name, new BoundedCube(), withInput: false);

    /// <summary>
    /// The device records renders of other cameras too, so they are filtered here. The list is a
    /// copy and survives a later ClearRecords.
    /// </summary>
    private List<RenderView> ThumbnailRenders() => Device.renders.Where(r => r.camera == M.thumbnailCamera).ToList();

    private static Material Mat(string name, Color c) => new(Shader.Find("Standard")) { name = name, color = c };

    /// <summary>The render texture's pixels, read back as a thumbnail read would.</summary>
    private static Texture2D Read(RenderTexture rt)
    {
        var t = new Texture2D(rt.width, rt.height);
        // ReadPixels reads whichever render texture is active, so rt must be made active first and
        // released afterwards.
        RenderTexture.active = rt;
        t.ReadPixels(new Rect(0, 0, rt.width, rt.height), 0, 0);
        RenderTexture.active = null;
        return t;
    }

    [Fact]
    public void A_pass_restores_fog_ambient_and_lights_and_renders_with_the_thumbnail_light_only()
    {
        // Distinctive values, so that a pass which put back defaults instead of the saved settings
        // would be caught.
        RenderSettings.fog = true;
        RenderSettings.ambientLight = new Color(0.1f, 0.2f, 0.3f, 1f);
        RenderSettings.ambientIntensity = 0.7f;
        var sun = H.Add<Light>("Sun");
        sun.intensity = 3f;
        var off = H.Add<Light>("Off");
        // A light that was already off must stay off: restoring may not simply switch every light
        // on.
        off.gameObject.SetActive(false);
        var point = H.Add<Light>("Point");
        point.type = LightType.Point;
        Cube();

        M.regeneratePFMeshes(true);

        Assert.True(RenderSettings.fog);
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f, 1f), RenderSettings.ambientLight);
        Assert.Equal(0.7f, RenderSettings.ambientIntensity);
        Assert.True(sun.gameObject.activeSelf);
        Assert.False(off.gameObject.activeSelf);
        Assert.True(point.gameObject.activeSelf);
        Assert.False(M.thumbnailLightGO!.activeSelf);
        Assert.False(M.thumbnailCameraGO!.activeSelf);

        // While it rendered: no fog, the fixed ambient, and the thumbnail light instead of the brighter sun.
        var r = Assert.Single(ThumbnailRenders());
        Assert.False(r.lighting.Fog);
        // Multiplying a colour by a number scales its alpha as well, so alpha is set back to 1
        // before comparing.
        Assert.Equal((Thumbnail.ThumbnailAmbient * Thumbnail.ThumbnailAmbientIntensity) with { a = 1f }, r.lighting.Ambient);
        Assert.Equal(Color.white * PFModel.ThumbnailLightIntensity, r.lighting.SunColor);
    }

    [Fact]
    public void One_pass_renders_each_object_once_on_its_background_and_switches_support_off()
    {
        var a = Cube("A");
        var b = Cube("B");
        // Two different colours, so the background of a render tells which object it belongs to.
        a.generator!.ThumbnailColor = Color.red;
        b.generator!.ThumbnailColor = Color.green;
        M.regeneratePFMeshes(false);
        // Regenerating may render by itself; clearing here leaves only the two explicit passes in
        // the records.
        Device.ClearRecords();

        // With textures wanted each object draws on its own colour; without, on the shared background.
        M.renderThumbnails("test", true);
        M.renderThumbnails("test", false);

        var renders = ThumbnailRenders();
        // Pass one gives A then B, pass two the same again, each time into the object's own
        // texture: four renders, two targets.
        Assert.Equal(new[] { a.renTex, b.renTex, a.renTex, b.renTex }, renders.Select(r => r.target));
        Assert.Equal(new[] { Color.red, Color.green, Thumbnail.backgroundColor, Thumbnail.backgroundColor }, renders.Select(r => r.background));
        Assert.False(M.thumbnailLightGO!.activeSelf);
        Assert.False(M.thumbnailCameraGO!.activeSelf);
    }

    [Fact]
    public void Support_is_made_once_and_a_stored_child_without_a_camera_gets_one()
    {
        // A stored model: the child is there, the camera field is empty and the child has no camera.
        var stored = new GameObject("Stored");
        new GameObject(PFModel.ThumbnailCameraName).transform.SetParent(stored.transform, false);
        var m = stored.AddComponent<PFModel>();
        // Right after AddComponent the named child is already known but the camera is still null.
        // This half-made state is what assertThumnailSupport has to complete.
        Assert.NotNull(m.thumbnailCameraGO);
        Assert.Null(m.thumbnailCamera);

        m.assertThumnailSupport();
        var cam = m.thumbnailCamera;
        var sphere = m.thumbnailMaterialMesh;
        // The second call must change nothing: the camera and sphere kept from the first call are
        // compared with the fields below.
        m.assertThumnailSupport();

        Assert.Same(cam, m.thumbnailCamera);
        Assert.Same(m.thumbnailCameraGO, cam!.gameObject);
        Assert.Same(sphere, m.thumbnailMaterialMesh);
        Assert.Equal((60f, 5000f), (cam.fieldOfView, cam.farClipPlane));
        Assert.Equal((CameraClearFlags.SolidColor, Thumbnail.backgroundColor), (cam.clearFlags, cam.backgroundColor));
        // Comparing references would not notice a second child left beside the first, so the
        // children are counted by name.
        var children = Enumerable.Range(0, stored.transform.childCount).Select(i => stored.transform.GetChild(i).name).ToList();
        Assert.Equal(1, children.Count(n => n == PFModel.ThumbnailCameraName));
        Assert.Equal(1, children.Count(n => n == PFModel.ThumbnailLightName));
        var light = Assert.Single(m.thumbnailLightGO!.GetComponents<Light>());
        Assert.Equal((LightType.Directional, 1.66f, Color.white, LightShadows.Hard), (light.type, light.intensity, light.color, light.shadows));
        Assert.Equal(PFParametricObject.ThumbnailSceneOffset, m.remoteThumbnailLocation.GetPosition());
        // The sample sphere: radius 3 about the origin.
        Assert.True((sphere!.bounds.size - new Vector3(6, 6, 6)).magnitude < 0.05f, $"sphere bounds {sphere.bounds}");
    }

    [Fact]
    public void Staging_is_in_world_space_whatever_the_models_placement_and_reaches_no_other_camera()
    {
        // Position, rotation and scale all differ from the identity, so any use of the model's
        // transform in staging would shift a result below.
        M.transform.position = new Vector3(5, -3, 2);
        M.transform.rotation = Quaternion.Euler(0, 90, 0);
        M.transform.localScale = new Vector3(2, 2, 2);
        var main = H.Add<Camera>("Main");
        var po = Cube();
        H.Step();   // the model's start-up pass
        Device.ClearRecords();
        M.regeneratePFMeshes(true);

        var r = Assert.Single(ThumbnailRenders());
        Assert.True((r.cameraPosition - po.getThumbnailCameraPosition()).magnitude < 1e-2f, $"{r.cameraPosition}");
        var mesh = po.getParameter("Output Mesh")!.meshes![0];
        var item = Assert.Single(r.items);
        // The mesh matrix applies first and the staging offset second; the model's own matrix has
        // no part in the product.
        Assert.Equal(M.remoteThumbnailLocation * mesh.transMatrix, item.Matrix);
        // The camera looks at the target.
        var toTarget = (po.getThumbnailCameraTarget() - r.cameraPosition).normalized;
        // The dot product of two unit vectors is the cosine of the angle between them, so 0.999
        // allows about 2.6 degrees.
        Assert.True(Vector3.Dot(toTarget, M.thumbnailCameraGO!.transform.forward) > 0.999f);

        // An ordinary frame follows with empty records: the thumbnail camera must not take part in
        // it, and the main camera must not see staged items.
        Device.ClearRecords();
        H.Step();
        Assert.DoesNotContain(Device.renders, v => v.camera == M.thumbnailCamera);
        Assert.All(Device.renders.Where(v => v.camera == main), v => Assert.DoesNotContain(v.items, i => i.Matrix.GetPosition().x > 9000f));
    }

    [Fact]
    public void The_pass_draws_the_box_into_its_render_texture_made_once()
    {
        var po = Cube();
        M.regeneratePFMeshes(true);
        var rt = po.renTex!;
        Assert.Equal((256, 256, 24, 8), (rt.width, rt.height, rt.depth, rt.antiAliasing));
        Assert.True(rt.IsCreated());
        // Converted to bytes, the background can be compared exactly with the pixels read back.
        Color32 bg = Thumbnail.backgroundColor;
        var pixels = Read(rt).GetPixels32();
        // Both checks are needed: some pixels differ from the background, so the box was drawn,
        // and some equal it, so it does not fill the picture.
        Assert.Contains(pixels, p => !p.Equals(bg));
        Assert.Contains(pixels, p => p.Equals(bg));

        // The live count catches an extra render texture left behind even when renTex itself is
        // still the same one.
        int live = RenderTexture.liveCount;
        M.generateAllMeshes(true);
        Assert.Same(rt, po.renTex);
        Assert.Equal(live, RenderTexture.liveCount);
    }

    [Fact]
    public void A_material_tools_thumbnail_shows_the_sphere_in_its_material_at_the_centre()
    {
        var tool = Make(M, "Tool", new MaterialTool(), withInput: false);
        // An unlit shader ignores the lights, so the sphere's centre must come out as exact red.
        var red = new Material(Shader.Find("Unlit/Color")) { color = Color.red };
        tool.pfMat = new PFMaterial { mat = red };

        Thumbnail.renderThumbnail(tool, true);

        var r = Assert.Single(ThumbnailRenders());
        var item = Assert.Single(r.items);
        Assert.Same(M.thumbnailMaterialMesh, item.Mesh);
        Assert.Same(red, item.Material);
        Assert.Equal(tool.generator!.ThumbnailColor, r.background);
        // Pixel (128, 128) is the middle of the 256 by 256 picture. Passing true above is what
        // fills tool.thumbnail.
        Color32 centre = tool.thumbnail!.GetPixel(128, 128);
        Assert.Equal(new Color32(255, 0, 0, 255), centre);
        // Reading the picture back needs an active render texture; none may remain active once the
        // call returns.
        Assert.Null(RenderTexture.active);
    }

    /// <summary>
    /// Each row takes away the strongest holder of the row before, so every level wins once while
    /// all weaker ones are still present. In the second row, for example, the object's material
    /// must beat the grouper's.
    /// </summary>
    public static TheoryData<bool, bool, bool, string> MaterialOrder => new()
    {
        // mesh's own, object's, grouper's → the one drawn (the model's when none of them has one)
        { true, true, true, "mesh" },
        { false, true, true, "object" },
        { false, false, true, "grouper" },
        { false, false, false, "model" },
    };

    /// <summary>A cube whose mesh, object and grouper hold the materials asked for.</summary>
    private PFParametricObject Dressed(bool meshMat, bool objectMat, bool grouperMat)
    {
        // This comes first because the next line writes into M.pfMat, which has to exist by then.
        M.assertDefaultMaterial();
        M.pfMat!.mat = Mat("model", Color.gray);
        var po = Cube();
        var grouper = new PFParametricObject("", "Group");
        if (grouperMat) grouper.pfMat = new PFMaterial { mat = Mat("grouper", Color.blue) };
        po.grouper = grouper;
        // Without an object material the object still gets a PFMaterial, only an empty one, so the
        // lookup must go by the material inside and not by whether the holder exists.
        po.pfMat = objectMat ? new PFMaterial { mat = Mat("object", Color.green) } : new PFMaterial();
        // Generating makes new PFMesh records, so the mesh's own material can only be set after
        // this call.
        po.generator!.generate(false, po, true);
        if (meshMat) po.getParameter("Output Mesh")!.meshes![0].mat = Mat("mesh", Color.red);
        return po;
    }

    [Theory]
    [MemberData(nameof(MaterialOrder))]
    public void Thumbnails_take_the_meshs_material_then_the_objects_the_grouper_s_and_the_models(bool meshMat, bool objectMat, bool grouperMat, string drawn)
    {
        var po = Dressed(meshMat, objectMat, grouperMat);
        Thumbnail.renderThumbnail(po, false);
        // The materials are named after their holders, so the name of the one item drawn tells
        // which level won.
        Assert.Equal(drawn, Assert.Single(Assert.Single(ThumbnailRenders()).items).Material!.name);
    }

    [Theory]
    [MemberData(nameof(MaterialOrder))]
    public void Sprites_take_the_materials_in_the_same_order(bool meshMat, bool objectMat, bool grouperMat, string drawn)
    {
        var po = Dressed(meshMat, objectMat, grouperMat);
        M.assertSpriteSupport();
        M.spriter!.renderPO2Sprite(po, false);
        // Only the sprite camera's renders count here; exactly one is expected, with one item on
        // the sprite layer.
        var r = Assert.Single(Device.renders, v => v.camera == M.spriteCamera);
        var item = Assert.Single(r.items);
        Assert.Equal(drawn, item.Material!.name);
        Assert.Equal(LayerMask.NameToLayer("PF2D_Sprite"), item.Layer);
        Assert.False(M.spriteCameraGO!.activeSelf);
    }

    [Fact]
    public void Lightmap_static_goes_to_3D_objects_only()
    {
        var cube = Cube();
        var shape = Make(M, "Shape", new FlatShape(), withInput: false);
        // Cleared first, so a flag found on the flat shape afterwards could only come from the
        // call below.
        shape.pfStaticEditorFlags = 0;
        M.setLightmapStaticForAllPOs();
        Assert.True(cube.pfStaticEditorFlags.HasFlag(PFStaticEditorFlags.LightmapStatic));
        Assert.False(shape.pfStaticEditorFlags.HasFlag(PFStaticEditorFlags.LightmapStatic));
    }

    [Fact]
    public void An_object_without_a_model_is_skipped()
    {
        // Constructed directly instead of through Make, so the object belongs to no model and
        // there is no camera or light to render it with.
        var po = new PFParametricObject("", "Loose");
        Thumbnail.renderThumbnail(po, true);
        Assert.Null(po.renTex);
        // The whole device is checked, without a camera filter, since there is no model whose
        // camera could be asked for.
        Assert.Empty(Device.renders);
    }
}
