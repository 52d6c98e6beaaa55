using System.Numerics;

namespace Confetti.Engine.Tests;

public class AnimatorTests
{
    private static readonly Sprite Calm = TestWorld.SolidSprite(4, 4, Color.White, "calm");
    private static readonly Sprite Happy = TestWorld.SolidSprite(4, 4, Color.White, "happy");

    /// <summary>A guest that idles with a calm face and, on "cheer", jumps with a happy face and waves its arm.</summary>
    private static AnimatorController Guest() =>
        new AnimatorController("idle")
            .State("idle", new AnimationClip("idle", 1, loop: true)
                .Sprites("", (0, Calm))
                .Key("", AnimProperty.PositionY, new Keyframe(0, 0))
                .Key("Arm", AnimProperty.Rotation, new Keyframe(0, 0)))
            .State("cheer", new AnimationClip("cheer", 0.5f)
                .Sprites("", (0, Happy))
                .Key("", AnimProperty.PositionY, new Keyframe(0, 0), new Keyframe(0.5f, 1))
                .Key("Arm", AnimProperty.Rotation, new Keyframe(0, 0), new Keyframe(0.5f, 90)), next: "idle")
            .On("cheer", "cheer", from: "idle");

    private static (World World, Animator Animator, SpriteRenderer Face, Transform Arm) Rig()
    {
        var world = TestWorld.New();
        var guest = world.Obj("guest");
        var face = guest.AddComponent<SpriteRenderer>();
        var arm = world.Obj("Arm", parent: guest.Transform).Transform;
        var animator = guest.AddComponent<Animator>();
        animator.Controller = Guest();
        return (world, animator, face, arm);
    }

    [Fact]
    public void The_default_state_applies_at_once_and_a_trigger_switches_clip_sprites_and_keys()
    {
        var (world, animator, face, arm) = Rig();
        Assert.Same(Calm, face.Sprite);
        world.Frames(3);
        Assert.True(animator.IsInState("idle"));

        animator.SetTrigger("cheer");
        world.Frames(1);
        Assert.True(animator.IsInState("cheer"));
        Assert.False(animator.IsTriggerSet("cheer")); // used up by the switch
        Assert.Same(Happy, face.Sprite);

        world.Frames(14); // a quarter of a second into the half-second jump
        Assert.Equal(0.5f, animator.Transform.LocalPosition.Y, 1);
        Assert.Equal(45f, arm.EulerZ, 0);

        world.Frames(20); // the jump ended and handed back to idle
        Assert.True(animator.IsInState("idle"));
        Assert.Same(Calm, face.Sprite);
        Assert.Equal(0f, animator.Transform.LocalPosition.Y);
    }

    [Fact]
    public void A_reset_trigger_does_nothing_and_an_unknown_one_is_harmless()
    {
        var (world, animator, face, _) = Rig();
        animator.SetTrigger("cheer");
        animator.ResetTrigger("cheer");
        animator.SetTrigger("no such trigger");
        animator.Play("no such state");
        world.Frames(2);
        Assert.True(animator.IsInState("idle"));
        Assert.Same(Calm, face.Sprite);
    }

    [Fact]
    public void An_instantiated_animator_has_triggers_and_targets_of_its_own()
    {
        var (world, template, templateFace, templateArm) = Rig();
        var clone = world.Instantiate(template.GameObject).GetComponent<Animator>()!;
        var cloneFace = clone.GetComponent<SpriteRenderer>()!;
        var cloneArm = clone.Transform.Find("Arm")!;
        world.Frames(1);

        clone.SetTrigger("cheer");
        Assert.False(template.IsTriggerSet("cheer"));
        world.Frames(15);

        Assert.True(clone.IsInState("cheer"));
        Assert.True(template.IsInState("idle"));
        Assert.Same(Happy, cloneFace.Sprite);
        Assert.Same(Calm, templateFace.Sprite);
        Assert.Equal(45f, cloneArm.EulerZ, 0);
        Assert.Equal(0f, templateArm.EulerZ, 3);
    }
}

public class ParticleTests
{
    private static (World World, ParticleEmitter Emitter) Rig()
    {
        var world = TestWorld.New(seed: 5);
        var emitter = world.Obj("sparks", z: -1).AddComponent<ParticleEmitter>();
        emitter.Sprite = TestWorld.SolidSprite(8, 8, Color.White, "spark");
        emitter.BurstCount = 12;
        emitter.MinLife = 0.5f;
        emitter.MaxLife = 1f;
        return (world, emitter);
    }

    [Fact]
    public void Play_at_a_position_emits_a_burst_there_and_the_particles_die_after_their_life()
    {
        var (world, emitter) = Rig();
        emitter.Play(new Vector3(0.3f, 0.2f, -1));

        Assert.Equal(new Vector3(0.3f, 0.2f, -1), emitter.Transform.Position);
        Assert.Equal(12, emitter.ParticleCount);
        var items = world.BuildDrawList().Items;
        Assert.Equal(12, items.Count);
        Assert.All(items, i => Assert.True(Vector2.Distance(new Vector2(i.World.M41, i.World.M42), new Vector2(0.3f, 0.2f)) < 1e-4f));
        Assert.All(items, i => Assert.Equal(-1f, i.Z));

        world.Frames(20);
        Assert.Equal(12, emitter.ParticleCount); // nobody dies before the shortest life
        world.Frames(45);
        Assert.Equal(0, emitter.ParticleCount);
        Assert.False(emitter.IsAlive);
        Assert.Empty(world.BuildDrawList().Items);
    }

    [Fact]
    public void Particles_live_on_scaled_time()
    {
        var (world, emitter) = Rig();
        world.Time.TimeScale = 0;
        emitter.Play();
        world.Frames(120);
        Assert.Equal(12, emitter.ParticleCount);
    }

    [Fact]
    public void A_cloned_emitter_starts_empty()
    {
        var (world, emitter) = Rig();
        emitter.Play();
        var clone = world.Instantiate(emitter.GameObject).GetComponent<ParticleEmitter>()!;
        Assert.Equal(0, clone.ParticleCount);
        clone.Play();
        world.Frames(1);
        Assert.Equal(12, emitter.ParticleCount);
        Assert.Equal(12, clone.ParticleCount);
    }
}

public class TextMeshTests
{
    [Fact]
    public void Text_renders_to_a_sprite_that_is_redrawn_when_the_text_changes()
    {
        var world = TestWorld.New();
        var text = world.Obj("countdown", 0.2f, 0.1f, -2).AddComponent<TextMesh>();
        Assert.Empty(world.BuildDrawList().Items); // no text, nothing to draw

        text.Text = "10";
        var item = Assert.Single(world.BuildDrawList().Items);
        Assert.Equal(-2f, item.Z);
        var first = text.CurrentSprite!;
        Assert.Contains(Enumerable.Range(0, first.Texture.Pixels.Length / 4), i => first.Texture.Pixels[i * 4 + 3] > 200);
        Assert.Contains(Enumerable.Range(0, first.Texture.Pixels.Length / 4), i => first.Texture.Pixels[i * 4 + 3] == 0);

        world.BuildDrawList();
        Assert.Same(first, text.CurrentSprite); // unchanged text is not rasterised again

        text.Text = "100";
        world.BuildDrawList();
        Assert.NotSame(first, text.CurrentSprite);
        Assert.True(text.CurrentSprite!.Texture.Width > first.Texture.Width);

        text.Text = null!;
        Assert.Empty(world.BuildDrawList().Items);
    }
}
