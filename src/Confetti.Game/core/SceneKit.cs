namespace Confetti.Game;

/// <summary>Small helpers for writing the scene's authoring by hand.</summary>
public static class SceneKit
{
    public static GameObject Obj(World world, string name, Transform? parent = null, Vector3 localPosition = default)
    {
        var go = new GameObject(name, world);
        if (parent is not null) go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = localPosition;
        return go;
    }

    /// <summary>An object showing the art at <paramref name="spritePath"/>.</summary>
    public static SpriteRenderer Sprite(World world, string name, string spritePath, Transform? parent, Vector3 localPosition, float scale = 1f, Vector2? pivot = null)
    {
        var go = Obj(world, name, parent, localPosition);
        go.Transform.LocalScale = new Vector3(scale, scale, 1);
        var sr = go.AddComponent<SpriteRenderer>();
        sr.Sprite = LoadSprite(world, spritePath, pivot);
        return sr;
    }

    /// <summary>The art at <paramref name="path"/>; a missing or broken picture is a visible stand-in of its size (and one warning).</summary>
    public static Sprite LoadSprite(World world, string path, Vector2? pivot = null) =>
        world.Resources.LoadSprite(path, pivot) ?? StandInArt.For(world, path, pivot);

    /// <summary>A press-able box around the object's sprite (or of the given size), a little larger for small fingers.</summary>
    public static BoxCollider Box(GameObject go, Vector2? size = null, float pad = 1.1f)
    {
        var c = go.AddComponent<BoxCollider>();
        var s = size ?? (go.GetComponent<SpriteRenderer>()?.Sprite?.Size ?? new Vector2(0.3f, 0.3f)) * pad;
        c.Size = new Vector3(s.X, s.Y, 0.1f);
        var sr = go.GetComponent<SpriteRenderer>();
        if (size is null && sr?.Sprite is { } sp)
        {
            var (min, max) = sp.LocalBounds;
            var centre = (min + max) / 2;
            c.Center = new Vector3(centre.X, centre.Y, 0);
        }
        return c;
    }

    public static AudioSource Channel(World world, string name, Transform parent, float volume, bool loop)
    {
        var go = Obj(world, name, parent);
        var a = go.AddComponent<AudioSource>();
        a.Volume = volume;
        a.Loop = loop;
        return a;
    }
}
