/*
 * Checks sprite models from set-up through thumbnails to built sprites. Set-up gives the model a
 * spriter, camera, material and quad; generating draws a thumbnail into the spriter's render
 * texture, and building puts a sprite with its own texture under the generated child. The tests
 * watch identity and lifetime closely: the render texture is kept from pass to pass until its size
 * changes, while each build replaces the sprite's texture.
 */
using Engine;
using PF.Graph;
using PF.Model;
using static Parafab.Tests.Graph.TestGenerators;

namespace Parafab.Tests.Model;

/// <summary>Sprite models: the set-up, the sprite of each build and the sprite thumbnails of every pass.</summary>
public class SpriteTests : ModelTest
{
    /// <summary>
    /// Makes the model's one sprite object. Sprite support is set up first, so tests may use the
    /// spriter and its camera straight after this call.
    /// </summary>
    private PFParametricObject SpriteCube()
    {
        M.assertSpriteSupport();
        var po = Make(M, "Cube", new BoundedCube(), withInput: false);
        po.isSpriteGenerator = true;
        return po;
    }

    /// <summary>
    /// Counts the pixels that are not fully transparent, so a result above zero means something was
    /// drawn. ReadPixels reads from the active render texture, which is why it is set before the
    /// read and cleared afterwards.
    /// </summary>
    private static int Alpha(RenderTexture rt)
    {
        var t = new Texture2D(rt.width, rt.height);
        RenderTexture.active = rt;
        t.ReadPixels(new Rect(0, 0, rt.width, rt.height), 0, 0);
        RenderTexture.active = null;
        return t.GetPixels32().Count(p => p.a > 0);
    }

    /// <summary>
    /// Needs a finished build: before one there is no generated child to search.
    /// </summary>
    private Sprite BuiltSprite()
    {
        var go = M.generatedGameObjects!.transform.Find(PFModel.SpriteObjectName);
        Assert.NotNull(go);
        return go!.GetComponent<SpriteRenderer>()!.sprite!;
    }

    [Fact]
    public void Set_up_makes_the_spriter_camera_material_and_quad_once()
    {
        M.assertSpriteSupport();
        var (spriter, cam, mat, quad) = (M.spriter, M.spriteCamera, M.spritePreviewMaterial, M.spritePreviewMesh);
        M.assertSpriteSupport();

        Assert.True(M.isSpriteGenerator);
        Assert.Same(spriter, M.spriter);
        Assert.Same(cam, M.spriteCamera);
        Assert.Same(mat, M.spritePreviewMaterial);
        Assert.Same(quad, M.spritePreviewMesh);
        Assert.Equal((1024, 1024), (spriter!.tex_width, spriter.tex_height));
        Assert.Equal((true, 5f, 60f, Vector3.zero), (spriter.cameraInfo!.isOrthographic, spriter.cameraInfo.orthographicSize, spriter.cameraInfo.fieldOfView, spriter.cameraInfo.relativePosition));
        Assert.Equal("Sprites/Default", mat!.shader!.name);
        Assert.Equal((5f, 3f, 100f), (quad!.width, quad.height, quad.pixelsPerUnit));
        Assert.Equal(CameraClearFlags.Nothing, cam!.clearFlags);
        Assert.Equal(PFModel.SpriteCameraName, cam.gameObject.name);
        Assert.Same(M.transform, cam.transform.parent);
    }

    [Fact]
    public void A_stored_sprite_model_whose_camera_child_has_no_camera_gets_one_when_enabled()
    {
        var go = new GameObject("Stored");
        // Inactive while the child and the flag are prepared, so that enabling meets them as a
        // stored model would.
        go.SetActive(false);
        new GameObject(PFModel.SpriteCameraName).transform.SetParent(go.transform, false);
        var m = go.AddComponent<PFModel>();
        m.isSpriteGenerator = true;
        go.SetActive(true);

        Assert.NotNull(m.spriteCamera);
        Assert.Equal(PFModel.SpriteCameraName, m.spriteCameraGO!.name);
        Assert.Same(m.spriteCameraGO, m.spriteCamera!.gameObject);
        // A count of 1 shows that the camera was added to the existing child and not to a second
        // one of the same name.
        Assert.Equal(1, Enumerable.Range(0, go.transform.childCount).Count(i => go.transform.GetChild(i).name == PFModel.SpriteCameraName));
    }

    [Fact]
    public void Each_build_gives_a_sprite_under_the_generated_child_and_replaces_the_last_ones_texture()
    {
        SpriteCube();
        H.Step();
        M.build();

        var sprite = BuiltSprite();
        Assert.Equal(new Rect(0, 0, 1024, 1024), sprite.rect);
        Assert.Equal(60f, sprite.pixelsPerUnit);
        // The pivot is in pixels: half of 1024 each way, the centre of the sprite.
        Assert.Equal(new Vector2(512, 512), sprite.pivot);
        Assert.True(LogLines.Contains("rendering to sprite: Cube"));
        Assert.True(LogLines.Contains("render Sprite texture! BoundedCube"));
        Assert.True(LogLines.Contains("PF2D_Srite_Layer=" + LayerMask.NameToLayer("PF2D_Sprite")));
        Assert.True(LogLines.Contains("yadda: "));
        // The last such line is taken because earlier passes may log one too; the text after the
        // prefix must be a whole number, so "Done pixels: 1200" gives 1200.
        var done = LogLines.Lines.Last(l => l.StartsWith("Done pixels: ", StringComparison.Ordinal));
        Assert.True(int.Parse(done["Done pixels: ".Length..]) > 0, done);
        var cam = M.spriteCamera!;
        Assert.Equal((true, 10f, 1 << LayerMask.NameToLayer("PF2D_Sprite")), (cam.orthographic, cam.orthographicSize, cam.cullingMask));

        var rt = M.spriter!.spriteRenderTexture;
        var first = sprite.texture;
        M.build();
        // A frame is stepped before checking that the replaced texture is gone.
        H.Step();
        Assert.False(Engine.Object.IsAlive(first));
        Assert.NotSame(first, BuiltSprite().texture);
        Assert.Same(rt, M.spriter.spriteRenderTexture);
    }

    [Fact]
    public void A_spriter_lower_than_wide_reads_the_square_of_its_height()
    {
        SpriteCube();
        M.spriter!.tex_width = 64;
        M.spriter.tex_height = 32;
        M.build();
        // The square's side is the smaller measure: 64 by 32 gives 32 by 32. Reading 64 rows or
        // columns square would go past the texture's height.
        Assert.Equal(new Rect(0, 0, 32, 32), BuiltSprite().rect);
        Assert.DoesNotContain(LogLines.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void Sprite_thumbnails_draw_into_the_spriters_texture_and_drags_make_no_render_textures()
    {
        var po = SpriteCube();
        H.Step();
        var rt = M.spriter!.spriteRenderTexture!;
        Assert.Same(rt, M.spriteCamera!.targetTexture);
        Assert.True(Alpha(rt) > 0);

        var trans = po.getParameter("Trans_X")!;
        // The baseline is taken after the first thumbnail, so it already includes the spriter's
        // texture.
        int live = RenderTexture.liveCount;
        for (int i = 0; i < 100; i++)
        {
            // Moves the cube from 0 to 0.99 in steps of 0.01. Each pass marks the object altered
            // and generates directly, like a long drag without stepping frames.
            trans.val = i * 0.01f;
            M.setAltered(po);
            M.generate();
        }
        Assert.Equal(live, RenderTexture.liveCount);
        Assert.Same(rt, M.spriter.spriteRenderTexture);

        // A new size replaces the texture and releases the old one.
        M.spriter.tex_width = 512;
        M.setAltered(po);
        M.generate();
        Assert.False(Engine.Object.IsAlive(rt));
        // One texture made and one released leave the count where it was.
        Assert.Equal(live, RenderTexture.liveCount);
    }
}
