/*
 * Builds the animation state machine of a party guest from clips written in code. Controller calls
 * one method per move, and each of these feeds a ClipBuilder with keys given as offsets from rest.
 * ClipBuilder.Key finds the rest value in s_channels, adds it and sends the keys through Smooth
 * for their slopes; Build then pins the untouched channels at rest. Eye and mouth sprites bypass
 * that table, so each move has to set both itself. The sprites of the given GuestFaces are baked
 * into the clips, so a guest with other faces needs its own controller.
 */
using static Confetti.Engine.AnimProperty;

namespace Confetti.Game;

/// <summary>
/// The guests' moves, one clip per trigger, keyed on the puppet's parts (<see cref="GuestRig"/>). Every
/// clip writes every moving part, so whatever a cheer did is undone by the next clip; values are offsets
/// from the rest pose (scale offsets from 1, turns in degrees). Keys get smooth slopes, flat where a
/// part turns back or holds.
/// </summary>
public static class GuestClips
{
    /// <summary>Seconds over which one move blends into the next.</summary>
    public const float Blend = 0.12f;

    /// <summary>
    /// Short names for the part paths. Eyes and Mouth only receive sprites, so they have no row in
    /// s_channels.
    /// </summary>
    private const string Rig = GuestRig.Rig, Shadow = GuestRig.Shadow, Body = GuestRig.Body, Head = GuestRig.Head;
    private const string ArmL = GuestRig.ArmL, ArmR = GuestRig.ArmR, LegL = GuestRig.LegL, LegR = GuestRig.LegR;
    private const string Features = GuestRig.Features, HairFront = GuestRig.HairFront, HairBack = GuestRig.HairBack;
    private const string Eyes = GuestRig.Eyes, Mouth = GuestRig.Mouth;

    /// <summary>The rest pose: every channel a clip may move, with its value at rest.</summary>
    private static readonly (string Path, AnimProperty Property, float AtRest)[] s_channels =
    {
        (Rig, PositionY, GuestRig.RigY), (Rig, Rotation, 0), (Rig, ScaleX, 1), (Rig, ScaleY, 1),
        (Shadow, ScaleX, 1), (Shadow, ScaleY, 1),
        (LegL, Rotation, 0), (LegR, Rotation, 0), (LegL, PositionY, GuestRig.HipY), (LegR, PositionY, GuestRig.HipY),
        (Body, Rotation, 0), (Body, PositionY, GuestRig.BodyY),
        (ArmL, Rotation, -10), (ArmR, Rotation, 10),
        (Head, Rotation, 0), (Head, PositionY, GuestRig.NeckY),
        (Features, PositionX, 0), (Features, PositionY, 0), (HairFront, PositionX, 0), (HairBack, PositionX, 0),
    };

    /// <summary>The state machine of one guest: any trigger from any state; cheers and looks end in "Idle".</summary>
    public static AnimatorController Controller(GuestFaces faces)
    {
        // Starts in "Idle", so a state of that name has to be added below; the one-shot moves
        // return to it as well.
        var c = new AnimatorController("Idle") { CrossFade = Blend };
        // The clip's name serves as state and trigger alike, so renaming a clip changes what
        // callers must fire. The looping walks and idles name no next state.
        void Add(AnimationClip clip, string? next = null)
        {
            c.State(clip.Name, clip, next);
            c.On(clip.Name, clip.Name);
        }
        Add(Idle(faces, "Idle", gift: false));
        Add(Walk(faces, "Walk", gift: false));
        Add(Jump(faces), "Idle");
        Add(WaveBoth(faces), "Idle");
        Add(SpinClap(faces), "Idle");
        Add(Hop(faces), "Idle");
        // +1 goes with left because the guest faces the viewer: its left is the screen's right.
        Add(Look(faces, "LookingLeft_0", +1), "Idle");
        Add(Look(faces, "LookingRight_0", -1), "Idle");
        Add(Dealing(faces), "Idle");
        Add(Walk(faces, "WalkGift", gift: true));
        Add(Idle(faces, "IdleGift", gift: true));
        Add(Proud(faces), "Idle");
        Add(Victory(faces), "Idle");
        return c;
    }

    // ----- the moves --------------------------------------------------------------------------

    /// <summary>Breathing, a slow sway of the head and arms, a blink.</summary>
    private static AnimationClip Idle(GuestFaces f, string name, bool gift)
    {
        var b = new ClipBuilder(name, 3f, loop: true);
        // Width shrinks as height grows: 0.994 by 1.014 at 1.5 s, and back to 1 by 1 at 3 s so
        // that the loop closes.
        b.Key(Rig, ScaleY, (0, 0), (1.5f, 0.014f), (3, 0));
        b.Key(Rig, ScaleX, (0, 0), (1.5f, -0.006f), (3, 0));
        b.Key(Head, Rotation, (0, 0), (0.9f, 2.5f), (2.2f, -2f), (3, 0));
        b.Key(Features, PositionX, (0, 0), (0.9f, -0.004f), (2.2f, 0.004f), (3, 0));
        if (gift)
        {
            // The arms rest at -10 and 10, so these offsets give 24 and -24: both turned inward
            // around the box. First and last key agree, as a loop needs.
            b.Key(ArmL, Rotation, (0, 34), (1.5f, 32), (3, 34));
            b.Key(ArmR, Rotation, (0, -34), (1.5f, -32), (3, -34));
        }
        else
        {
            b.Key(ArmL, Rotation, (0, 0), (1.5f, -3.5f), (3, 0));
            b.Key(ArmR, Rotation, (0, 0), (1.5f, 3.5f), (3, 0));
        }
        // One blink per loop, lasting 0.12 s.
        b.Sprites(Eyes, (0, f.EyesOpen), (1.9f, f.EyesClosed), (2.02f, f.EyesOpen));
        b.Sprites(Mouth, (0, f.Smile));
        return b.Build();
    }

    /// <summary>Steps in place: each foot lifts in turn, the body bobs and sways, the arms swing (or hold the box).</summary>
    private static AnimationClip Walk(GuestFaces f, string name, bool gift)
    {
        var b = new ClipBuilder(name, 0.6f, loop: true);
        // One loop is two steps: the left foot is up at 0.15 s, the right at 0.45 s. The repeated
        // zero holds a foot on the ground during the other's turn, and Smooth keeps that stretch
        // flat.
        b.Key(LegL, PositionY, (0, 0), (0.15f, 0.04f), (0.3f, 0), (0.6f, 0));
        b.Key(LegR, PositionY, (0, 0), (0.3f, 0), (0.45f, 0.04f), (0.6f, 0));
        b.Key(LegL, Rotation, (0, 0), (0.15f, -9), (0.3f, 0), (0.45f, 3), (0.6f, 0));
        b.Key(LegR, Rotation, (0, 0), (0.15f, -3), (0.3f, 0), (0.45f, 9), (0.6f, 0));
        // Two bobs per loop but only one sway: the body is highest whenever either foot is up,
        // while the lean below changes side with each step.
        b.Key(Rig, PositionY, (0, 0), (0.15f, 0.018f), (0.3f, 0), (0.45f, 0.018f), (0.6f, 0));
        b.Key(Rig, Rotation, (0, 0), (0.15f, -3.5f), (0.45f, 3.5f), (0.6f, 0));
        b.Key(Rig, ScaleY, (0, -0.02f), (0.15f, 0.015f), (0.3f, -0.02f), (0.45f, 0.015f), (0.6f, -0.02f));
        b.Key(Head, Rotation, (0, 0), (0.15f, 2.5f), (0.45f, -2.5f), (0.6f, 0));
        b.Key(Shadow, ScaleX, (0, 0), (0.15f, -0.05f), (0.3f, 0), (0.45f, -0.05f), (0.6f, 0));
        if (gift)
        {
            b.Key(ArmL, Rotation, (0, 34), (0.15f, 31), (0.3f, 34), (0.45f, 31), (0.6f, 34));
            b.Key(ArmR, Rotation, (0, -34), (0.15f, -31), (0.3f, -34), (0.45f, -31), (0.6f, -34));
        }
        else
        {
            // The right arm mirrors the left half a loop later. With rest added, the left is at
            // -28 at 0.15 s and at 0 at 0.45 s; the right is at 0 and then at 28.
            b.Key(ArmL, Rotation, (0, 0), (0.15f, -18), (0.45f, 10), (0.6f, 0));
            b.Key(ArmR, Rotation, (0, 0), (0.15f, -10), (0.45f, 18), (0.6f, 0));
        }
        b.Sprites(Eyes, (0, f.EyesOpen));
        b.Sprites(Mouth, (0, f.Smile));
        return b.Build();
    }

    /// <summary>Cheer 0: crouch, a big jump with both arms up, a squashy landing.</summary>
    private static AnimationClip Jump(GuestFaces f)
    {
        var b = new ClipBuilder("Happy_0", 1.15f);
        // On the ground until 0.2 s for the crouch, highest at 0.46 s, landed at 0.72 s. The
        // scale, shadow, arm and leg keys below are timed to these moments, so shift them
        // together.
        b.Key(Rig, PositionY, (0, 0), (0.2f, 0), (0.46f, 0.2f), (0.72f, 0), (1.15f, 0));
        // Squash and stretch, with the width going against the height: 0.88 high and 1.08 wide in
        // the crouch, 1.07 high and 0.95 wide at 0.34 s on the way up.
        b.Key(Rig, ScaleY, (0, 0), (0.2f, -0.12f), (0.34f, 0.07f), (0.46f, 0.04f), (0.72f, -0.1f), (0.9f, 0.02f), (1.15f, 0));
        b.Key(Rig, ScaleX, (0, 0), (0.2f, 0.08f), (0.34f, -0.05f), (0.72f, 0.07f), (0.9f, -0.01f), (1.15f, 0));
        // The shadow shrinks as the guest rises, to 0.55 of its width at the top of the jump.
        b.Key(Shadow, ScaleX, (0, 0), (0.2f, 0.08f), (0.46f, -0.45f), (0.72f, 0.06f), (1.15f, 0));
        b.Key(Shadow, ScaleY, (0, 0), (0.46f, -0.4f), (0.72f, 0), (1.15f, 0));
        b.Key(ArmL, Rotation, (0, 0), (0.2f, 14), (0.46f, -128), (0.72f, -110), (1.15f, 0));
        b.Key(ArmR, Rotation, (0, 0), (0.2f, -14), (0.46f, 128), (0.72f, 110), (1.15f, 0));
        b.Key(LegL, Rotation, (0, 0), (0.46f, -14), (0.72f, 0), (1.15f, 0));
        b.Key(LegR, Rotation, (0, 0), (0.46f, 14), (0.72f, 0), (1.15f, 0));
        b.Key(Head, PositionY, (0, 0), (0.2f, -0.012f), (0.46f, 0.008f), (0.72f, -0.01f), (1.15f, 0));
        b.Key(Head, Rotation, (0, 0), (0.46f, 4), (0.9f, -2), (1.15f, 0));
        HappyFace(b, f, 0.12f, 1.05f);
        return b.Build();
    }

    /// <summary>Cheer 1: both arms up, waving in turn while the body sways and bounces.</summary>
    private static AnimationClip WaveBoth(GuestFaces f)
    {
        var b = new ClipBuilder("Happy_1", 1.7f);
        // The arms wave in opposite phase: at 0.22 s the left is at -145 and the right at 110, at
        // 0.42 s they are at -110 and 145.
        b.Key(ArmL, Rotation, (0, 0), (0.22f, -135), (0.42f, -100), (0.62f, -135), (0.82f, -100), (1.02f, -135), (1.22f, -100), (1.7f, 0));
        b.Key(ArmR, Rotation, (0, 0), (0.22f, 100), (0.42f, 135), (0.62f, 100), (0.82f, 135), (1.02f, 100), (1.22f, 135), (1.7f, 0));
        b.Key(Rig, Rotation, (0, 0), (0.32f, 6), (0.72f, -6), (1.12f, 6), (1.5f, 0), (1.7f, 0));
        b.Key(Rig, PositionY, (0, 0), (0.22f, 0.03f), (0.42f, 0), (0.62f, 0.03f), (0.82f, 0), (1.02f, 0.03f), (1.22f, 0), (1.7f, 0));
        b.Key(Rig, ScaleY, (0, 0), (0.42f, -0.03f), (0.62f, 0.02f), (0.82f, -0.03f), (1.02f, 0.02f), (1.22f, -0.03f), (1.7f, 0));
        b.Key(Shadow, ScaleX, (0, 0), (0.22f, -0.12f), (0.42f, 0), (0.62f, -0.12f), (0.82f, 0), (1.02f, -0.12f), (1.22f, 0), (1.7f, 0));
        b.Key(Head, Rotation, (0, 0), (0.32f, -5), (0.72f, 5), (1.12f, -5), (1.5f, 0), (1.7f, 0));
        HappyFace(b, f, 0.1f, 1.55f);
        return b.Build();
    }

    /// <summary>Cheer 2: a twirl with the arms out, then three claps.</summary>
    private static AnimationClip SpinClap(GuestFaces f)
    {
        var b = new ClipBuilder("Happy_2", 1.6f);
        // An offset of -2 from a scale of 1 gives -1 at 0.34 s. The puppet narrows through zero
        // width, shows mirrored and is back at 1 by 0.68 s, which reads as a full turn.
        b.Key(Rig, ScaleX, (0, 0), (0.34f, -2), (0.68f, 0), (1.6f, 0));
        b.Key(Rig, PositionY, (0, 0), (0.34f, 0.05f), (0.68f, 0), (0.84f, 0), (1.6f, 0));
        b.Key(Shadow, ScaleX, (0, 0), (0.34f, -0.3f), (0.68f, 0), (1.6f, 0));
        // The arms stay out from 0.2 to 0.56 s for the twirl. The claps fall at 0.88, 1.12 and
        // 1.36 s, where the arms reach 32 and -32 (-10 + 42 and 10 - 42); the head and height keys
        // below follow the same beats.
        b.Key(ArmL, Rotation, (0, 0), (0.2f, -80), (0.56f, -80), (0.76f, -20), (0.88f, 42), (1.0f, -20), (1.12f, 42), (1.24f, -20), (1.36f, 42), (1.6f, 0));
        b.Key(ArmR, Rotation, (0, 0), (0.2f, 80), (0.56f, 80), (0.76f, 20), (0.88f, -42), (1.0f, 20), (1.12f, -42), (1.24f, 20), (1.36f, -42), (1.6f, 0));
        b.Key(Head, Rotation, (0, 0), (0.34f, 6), (0.68f, 0), (0.88f, 3), (1.12f, -3), (1.36f, 3), (1.6f, 0));
        b.Key(Rig, ScaleY, (0, 0), (0.88f, -0.025f), (1.0f, 0.01f), (1.12f, -0.025f), (1.24f, 0.01f), (1.36f, -0.025f), (1.6f, 0));
        HappyFace(b, f, 0.08f, 1.5f);
        return b.Build();
    }

    /// <summary>Cheer 3: three happy hops from foot to foot, pumping the arms.</summary>
    private static AnimationClip Hop(GuestFaces f)
    {
        var b = new ClipBuilder("Happy_3", 1.5f);
        b.Key(Rig, PositionY, (0, 0), (0.2f, 0.08f), (0.38f, 0), (0.58f, 0.08f), (0.76f, 0), (0.96f, 0.08f), (1.14f, 0), (1.5f, 0));
        b.Key(Rig, Rotation, (0, 0), (0.2f, 7), (0.58f, -7), (0.96f, 7), (1.3f, 0), (1.5f, 0));
        b.Key(Rig, ScaleY, (0, 0), (0.2f, 0.04f), (0.38f, -0.06f), (0.58f, 0.04f), (0.76f, -0.06f), (0.96f, 0.04f), (1.14f, -0.06f), (1.3f, 0.01f), (1.5f, 0));
        b.Key(Shadow, ScaleX, (0, 0), (0.2f, -0.3f), (0.38f, 0), (0.58f, -0.3f), (0.76f, 0), (0.96f, -0.3f), (1.14f, 0), (1.5f, 0));
        // The left foot lifts on the first and third hop, the right on the second, at the body's
        // peaks of 0.2, 0.58 and 0.96 s. The lean changes side with them.
        b.Key(LegL, PositionY, (0, 0), (0.2f, 0.045f), (0.38f, 0), (0.96f, 0.045f), (1.14f, 0), (1.5f, 0));
        b.Key(LegR, PositionY, (0, 0), (0.38f, 0), (0.58f, 0.045f), (0.76f, 0), (1.5f, 0));
        b.Key(ArmL, Rotation, (0, 0), (0.2f, -125), (0.38f, -40), (0.58f, -125), (0.76f, -40), (0.96f, -125), (1.14f, -40), (1.5f, 0));
        b.Key(ArmR, Rotation, (0, 0), (0.2f, 40), (0.38f, 125), (0.58f, 40), (0.76f, 125), (0.96f, 40), (1.14f, 125), (1.5f, 0));
        b.Key(Head, Rotation, (0, 0), (0.2f, -5), (0.58f, 5), (0.96f, -5), (1.3f, 0), (1.5f, 0));
        HappyFace(b, f, 0.08f, 1.4f);
        return b.Build();
    }

    /// <summary>A look to the guest's own left (<paramref name="side"/> +1, toward the screen's right) or right (−1).</summary>
    private static AnimationClip Look(GuestFaces f, string name, int side)
    {
        var b = new ClipBuilder(name, 1.8f);
        // Layers sliding by different amounts make the flat head seem to turn: for side +1 the
        // face moves 0.028, the front hair 0.013 and the back hair 0.012 the opposite way. Side -1
        // flips the signs.
        b.Key(Features, PositionX, (0, 0), (0.25f, side * 0.028f), (1.45f, side * 0.028f), (1.8f, 0));
        b.Key(Features, PositionY, (0, 0), (0.25f, 0.004f), (1.45f, 0.004f), (1.8f, 0));
        b.Key(HairFront, PositionX, (0, 0), (0.25f, side * 0.013f), (1.45f, side * 0.013f), (1.8f, 0));
        b.Key(HairBack, PositionX, (0, 0), (0.25f, -side * 0.012f), (1.45f, -side * 0.012f), (1.8f, 0));
        b.Key(Head, Rotation, (0, 0), (0.25f, -side * 7), (0.8f, -side * 5), (1.45f, -side * 7), (1.8f, 0));
        b.Key(Body, Rotation, (0, 0), (0.3f, -side * 2), (1.45f, -side * 2), (1.8f, 0));
        // Only one arm moves: ArmR to 32 (10 + 22) or ArmL to -32 (-10 - 22). Build holds the
        // other at rest.
        b.Key(side > 0 ? ArmR : ArmL, Rotation, (0, 0), (0.3f, side * 22), (1.45f, side * 22), (1.8f, 0));
        var look = side > 0 ? f.EyesLookLeft : f.EyesLookRight;
        // The blink at 0.9 s returns to the sideways eyes, not the open ones, because the head is
        // still turned until 1.45 s.
        b.Sprites(Eyes, (0, f.EyesOpen), (0.12f, look), (0.9f, f.EyesClosed), (1.0f, look), (1.6f, f.EyesOpen));
        b.Sprites(Mouth, (0, f.Smile), (0.2f, f.Oh), (0.7f, f.Smile));
        return b.Build();
    }

    /// <summary>"Oh!": shoulders up, hands in, a little shake of the head (the dirty clothes).</summary>
    private static AnimationClip Dealing(GuestFaces f)
    {
        var b = new ClipBuilder("Dealing", 1.4f);
        b.Key(Rig, ScaleY, (0, 0), (0.15f, -0.04f), (1.1f, -0.03f), (1.4f, 0));
        b.Key(Rig, ScaleX, (0, 0), (0.15f, 0.02f), (1.1f, 0.015f), (1.4f, 0));
        b.Key(ArmL, Rotation, (0, 0), (0.2f, 30), (1.1f, 28), (1.4f, 0));
        b.Key(ArmR, Rotation, (0, 0), (0.2f, -30), (1.1f, -28), (1.4f, 0));
        // The swings get smaller, 7, -7, 6, -3, so the shake dies away before the clip ends.
        b.Key(Head, Rotation, (0, 0), (0.3f, 7), (0.55f, -7), (0.8f, 6), (1.05f, -3), (1.4f, 0));
        b.Key(Head, PositionY, (0, 0), (0.15f, -0.01f), (1.1f, -0.008f), (1.4f, 0));
        b.Key(Features, PositionY, (0, 0), (0.2f, 0.006f), (1.1f, 0.006f), (1.4f, 0));
        b.Sprites(Eyes, (0, f.EyesOpen), (0.6f, f.EyesClosed), (0.7f, f.EyesOpen));
        // The open mouth is there from time 0, so the surprise shows at once; the smile is back
        // 0.2 s before the clip ends.
        b.Sprites(Mouth, (0, f.Oh), (1.2f, f.Smile));
        return b.Build();
    }

    /// <summary>"Done!" proudly: standing tall, one fist pumping in the air.</summary>
    private static AnimationClip Proud(GuestFaces f)
    {
        var b = new ClipBuilder("Finish_0", 1.7f);
        b.Key(Rig, ScaleY, (0, 0), (0.25f, 0.06f), (0.7f, 0.02f), (0.85f, 0.06f), (1.3f, 0.05f), (1.7f, 0));
        b.Key(Rig, ScaleX, (0, 0), (0.25f, -0.02f), (1.3f, -0.02f), (1.7f, 0));
        b.Key(Rig, PositionY, (0, 0), (0.6f, 0), (0.75f, 0.035f), (0.9f, 0), (1.7f, 0));
        // The fist goes up to 138, then twice drops to 114 and rises to 140. The small hop above
        // peaks at 0.75 s, just after the first of those rises.
        b.Key(ArmR, Rotation, (0, 0), (0.25f, 128), (0.5f, 104), (0.7f, 130), (0.9f, 104), (1.1f, 130), (1.4f, 120), (1.7f, 0));
        b.Key(ArmL, Rotation, (0, 0), (0.25f, 34), (1.4f, 34), (1.7f, 0));
        b.Key(Head, Rotation, (0, 0), (0.25f, 5), (1.4f, 4), (1.7f, 0));
        b.Key(Head, PositionY, (0, 0), (0.25f, 0.008f), (1.4f, 0.008f), (1.7f, 0));
        b.Key(Body, Rotation, (0, 0), (0.25f, 2), (1.4f, 2), (1.7f, 0));
        HappyFace(b, f, 0.12f, 1.5f);
        return b.Build();
    }

    /// <summary>"Done!" with both arms up in a V, up on tiptoes, then a bounce.</summary>
    private static AnimationClip Victory(GuestFaces f)
    {
        var b = new ClipBuilder("Finish_1", 1.7f);
        b.Key(ArmL, Rotation, (0, 0), (0.25f, -128), (0.7f, -110), (0.95f, -130), (1.35f, -120), (1.7f, 0));
        b.Key(ArmR, Rotation, (0, 0), (0.25f, 128), (0.7f, 110), (0.95f, 130), (1.35f, 120), (1.7f, 0));
        // Stretched to 1.08 and held near it until 0.6 s while the body is lifted by 0.025: the
        // tiptoes. Then it squashes to 0.95 at 0.75 s and springs to 1.06 at 0.95 s for the
        // bounce.
        b.Key(Rig, ScaleY, (0, 0), (0.25f, 0.08f), (0.6f, 0.07f), (0.75f, -0.05f), (0.95f, 0.06f), (1.35f, 0.03f), (1.7f, 0));
        b.Key(Rig, ScaleX, (0, 0), (0.25f, -0.03f), (0.75f, 0.04f), (0.95f, -0.02f), (1.7f, 0));
        b.Key(Rig, PositionY, (0, 0), (0.25f, 0.025f), (0.6f, 0.025f), (0.75f, 0), (0.95f, 0.03f), (1.2f, 0), (1.7f, 0));
        b.Key(Shadow, ScaleX, (0, 0), (0.25f, -0.1f), (0.75f, 0.05f), (0.95f, -0.12f), (1.2f, 0), (1.7f, 0));
        b.Key(Head, PositionY, (0, 0), (0.25f, 0.01f), (0.75f, -0.008f), (0.95f, 0.01f), (1.7f, 0));
        b.Key(Head, Rotation, (0, 0), (0.5f, 4), (0.95f, -4), (1.35f, 2), (1.7f, 0));
        HappyFace(b, f, 0.12f, 1.55f);
        return b.Build();
    }

    /// <summary>Laughing eyes and an open mouth from <paramref name="from"/> to <paramref name="to"/> seconds.</summary>
    private static void HappyFace(ClipBuilder b, GuestFaces f, float from, float to)
    {
        // Both parts get a key at 0 because Build does not fill in sprites. Keep from above 0 and
        // to above from, so the keys stay in time order; the callers set to 0.1 to 0.2 s before
        // the clip's end.
        b.Sprites(Eyes, (0, f.EyesOpen), (from, f.EyesHappy), (to, f.EyesOpen));
        b.Sprites(Mouth, (0, f.Smile), (from, f.Laugh), (to, f.Smile));
    }

    /// <summary>Collects a clip's keys as offsets from rest and fills in the rest pose for every other channel.</summary>
    private sealed class ClipBuilder(string name, float length, bool loop = false)
    {
        private readonly AnimationClip _clip = new(name, length, loop);
        /// <summary>
        /// Channels that already have keys; Build gives the others their rest value.
        /// </summary>
        private readonly HashSet<(string, AnimProperty)> _keyed = new();

        public void Key(string path, AnimProperty property, params (float Time, float Offset)[] keys)
        {
            // First throws InvalidOperationException when the channel has no row in s_channels, so
            // a move on a new channel needs its row first. That row also makes the other clips put
            // the channel back to rest.
            float rest = s_channels.First(c => c.Path == path && c.Property == property).AtRest;
            _keyed.Add((path, property));
            _clip.Key(path, property, Smooth(keys.Select(k => (k.Time, rest + k.Offset)).ToArray(), loop, length));
        }

        /// <summary>
        /// Passed on unchanged: sprites have no rest value and are not recorded in _keyed.
        /// </summary>
        public void Sprites(string path, params (float Time, Sprite? Sprite)[] keys) => _clip.Sprites(path, keys);

        public AnimationClip Build()
        {
            // Call this last, after the move's keys: a channel not keyed by now is fixed at rest
            // with a single key at 0. This is what undoes a pose left by the clip before.
            foreach (var (path, property, rest) in s_channels)
                if (!_keyed.Contains((path, property))) _clip.Key(path, property, new Keyframe(0, rest));
            return _clip;
        }
    }

    /// <summary>
    /// Slopes through the keys: flat where the motion turns back or holds (so nothing overshoots),
    /// otherwise through the neighbours; a loop takes its ends' neighbours from the other end.
    /// </summary>
    public static Keyframe[] Smooth((float Time, float Value)[] keys, bool loop, float length)
    {
        // Keys have to come in ascending time. For a loop the first belongs at 0 and the last at
        // length, with equal values, or the wrapped neighbours below do not fit.
        int n = keys.Length;
        var result = new Keyframe[n];
        for (int i = 0; i < n; i++)
        {
            (float t, float v) prev, next;
            // With only two keys, the neighbour from the other end would be the end key itself, so
            // a loop that short gets plain ends like a one-shot clip.
            bool wrapEnd = loop && n > 2 && (i == 0 || i == n - 1);
            if (wrapEnd)
            {
                // Example, Idle's head turn with offsets 0 at 0 s, 2.5 at 0.9 s, -2 at 2.2 s and 0
                // at 3 s: the first key looks back to -2 at -0.8 s, the last one ahead to 2.5 at
                // 3.9 s. Both get the slope 4.5 / 1.7, about 2.65 degrees per second, so the seam
                // has no kink.
                prev = i == 0 ? (keys[n - 2].Time - length, keys[n - 2].Value) : keys[n - 2];
                next = i == 0 ? keys[1] : (keys[1].Time + length, keys[1].Value);
            }
            else if (i == 0 || i == n - 1) { result[i] = new Keyframe(keys[i].Time, keys[i].Value); continue; }
            else { prev = keys[i - 1]; next = keys[i + 1]; }
            float v0 = keys[i].Value;
            float slope = 0;
            // A product of zero counts too: a key equal to a neighbour starts or ends a hold, and
            // any slope there would make the held value drift.
            bool turns = (v0 - prev.v) * (next.v - v0) <= 0;
            // The time check avoids dividing by zero when both neighbours share one time; the
            // slope then stays 0.
            if (!turns && next.t > prev.t)
            {
                slope = (next.v - prev.v) / (next.t - prev.t);
                // keep within what each side allows, so a segment never bulges past its ends
                float left = 3 * (v0 - prev.v) / MathF.Max(1e-4f, keys[i].Time - prev.t);
                float right = 3 * (next.v - v0) / MathF.Max(1e-4f, next.t - keys[i].Time);
                // With no turn, all three slopes have the same sign, so the smallest magnitude
                // wins. Example, Proud's right arm at 1.4 s (offset 120, between 130 at 1.1 s and
                // 0 at 1.7 s): the neighbours give about -217, the left side allows -100 and the
                // right -1200, so the slope is -100.
                slope = MathF.Sign(slope) * MathF.Min(MathF.Abs(slope), MathF.Min(MathF.Abs(left), MathF.Abs(right)));
            }
            // The same slope going in and coming out, so the speed does not jump at the key.
            result[i] = new Keyframe(keys[i].Time, v0, slope, slope);
        }
        return result;
    }
}

/// <summary>The face sprites of one guest that the clips swap.</summary>
public sealed record GuestFaces(Sprite? EyesOpen, Sprite? EyesClosed, Sprite? EyesHappy, Sprite? EyesLookLeft, Sprite? EyesLookRight,
    Sprite? Smile, Sprite? Laugh, Sprite? Oh);
