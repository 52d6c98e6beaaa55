namespace Confetti.Game.Levels.Menu;

/// <summary>
/// The album's part of the menu: its button on the top-right edge (where quit sits on the left), parked off
/// screen like the others, and its page, hidden until the button is pressed: the page's own wall, two prints
/// that take turns in the slide, the empty page's camera, the big arrows on the screen's edges and the house.
/// </summary>
public static class AlbumAuthoring
{
    /// <summary>In front of the menu and its buttons (one may still be sliding away), behind the finger and the curtain.</summary>
    public const float PageZ = Depth.Buttons - 2f;

    public static C_Button_Album Build(World world, Transform menuRoot)
    {
        var edge = SceneKit.Obj(world, "AlbumEdge", menuRoot, new Vector3(1.78f, 0.76f, Depth.Buttons));
        edge.AddComponent<C_BorderAuto>().me_position = 5;
        var sr = SceneKit.Sprite(world, "Album", "Menu/Button_Album", edge.Transform, new Vector3(0.3f, 0, 0));
        SceneKit.Box(sr.GameObject).Enabled = false;
        var button = sr.GameObject.AddComponent<C_Button_Album>();
        button.ac_muveButton = new Curve(new Keyframe(0, 0.3f), new Keyframe(1, 0.3f));

        var keeper = SceneKit.Obj(world, "Album", menuRoot, new Vector3(0, 0, PageZ));
        var album = keeper.AddComponent<C_Album>();
        var page = SceneKit.Obj(world, "AlbumPage", keeper.Transform);
        album.mh_page = page;
        SceneKit.Sprite(world, "Wall", "Menu/AlbumPage", page.Transform, Vector3.Zero);

        album.mh_empty = SceneKit.Sprite(world, "Empty", "Menu/AlbumEmpty", page.Transform, new Vector3(0, -0.05f, -1), 0.95f).GameObject;
        album.mh_empty.SetActive(false);

        var solid = new Texture2D(1, 1, "Menu/AlbumSolid");
        solid.Fill(Color.White);
        var quad = new Sprite(solid, pixelsPerUnit: 1f, name: "Menu/AlbumSolid");
        var corner = SceneKit.LoadSprite(world, "Menu/PhotoCorner");
        for (int i = 0; i < album.c_prints.Length; i++)
            album.c_prints[i] = Print(world, page.Transform, $"Print_{i}", -1f - 0.2f * i, quad, corner);

        var left = SceneKit.Obj(world, "LeftEdge", page.Transform, new Vector3(-1.78f, 0, -3));
        left.AddComponent<C_BorderAuto>().me_position = 3;
        album.c_left = Arrow(world, left.Transform, "Newer", "Core/Arrow_Left", 0.34f, -1);
        album.c_back = SceneKit.Sprite(world, "Home", "Core/ReturnButton", left.Transform, new Vector3(0.3f, 0.76f, 0)).GameObject.AddComponent<C_AlbumBack>();
        SceneKit.Box(album.c_back.GameObject, new Vector2(0.38f, 0.38f)).Center = new Vector3(0, CoreAuthoring.ButtonFaceLift, 0);

        var right = SceneKit.Obj(world, "RightEdge", page.Transform, new Vector3(1.78f, 0, -3));
        right.AddComponent<C_BorderAuto>().me_position = 5;
        album.c_right = Arrow(world, right.Transform, "Older", "Core/Arrow_Right", -0.34f, 1);

        page.SetActive(false);
        return button;
    }

    private static C_AlbumArrow Arrow(World world, Transform edge, string name, string art, float x, int step)
    {
        var sr = SceneKit.Sprite(world, name, art, edge, new Vector3(x, 0, 0), C_AlbumArrow.Scale);
        // The face sits a little above the art's shadow: the pressable circle follows the face.
        SceneKit.Box(sr.GameObject, new Vector2(0.4f, 0.4f)).Center = new Vector3(0, CoreAuthoring.ButtonFaceLift, 0);
        var arrow = sr.GameObject.AddComponent<C_AlbumArrow>();
        arrow.m_step = step;
        sr.GameObject.SetActive(false);
        return arrow;
    }

    private static C_AlbumPrint Print(World world, Transform page, string name, float z, Sprite quad, Sprite corner)
    {
        var go = SceneKit.Obj(world, name, page, new Vector3(0, C_Album.PrintY, z));
        var print = go.AddComponent<C_AlbumPrint>();
        print.mt_shadow = Quad(world, "Shadow", go.Transform, quad, new Color(0x4A / 255f, 0x2C / 255f, 0x40 / 255f, 0.2f), 0.03f);
        print.mt_edge = Quad(world, "Edge", go.Transform, quad, Color.FromHex("#4A2C40"), 0.02f);
        print.mt_paper = Quad(world, "Paper", go.Transform, quad, Color.FromHex("#FFFDF7"), 0.01f);
        var photo = SceneKit.Obj(world, "Photo", go.Transform, Vector3.Zero).AddComponent<SpriteRenderer>();
        print.ms_photo = photo;
        // The art holds the top-left corner; turned, it holds the others (clockwise round the print).
        float[] turns = { 0, -MathF.PI / 2, MathF.PI, MathF.PI / 2 };
        for (int i = 0; i < 4; i++)
        {
            var c = SceneKit.Obj(world, $"Corner_{i}", go.Transform, new Vector3(0, 0, -0.01f));
            c.AddComponent<SpriteRenderer>().Sprite = corner;
            c.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, turns[i]);
            print.mt_corners[i] = c.Transform;
        }
        go.SetActive(false);
        return print;
    }

    private static Transform Quad(World world, string name, Transform parent, Sprite quad, Color color, float z)
    {
        var go = SceneKit.Obj(world, name, parent, new Vector3(0, 0, z));
        var sr = go.AddComponent<SpriteRenderer>();
        sr.Sprite = quad;
        sr.Color = color;
        return go.Transform;
    }
}
