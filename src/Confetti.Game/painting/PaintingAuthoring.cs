namespace Confetti.Game;

/// <summary>The painting bridge's one object.</summary>
public static class PaintingAuthoring
{
    public static C_Drawing Build(World world) => SceneKit.Obj(world, "Drawing").AddComponent<C_Drawing>();
}
