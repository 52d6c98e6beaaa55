/*
 * Moves the rag with the pointer and casts a ray from it to find the stains it fades. f_StartGame
 * parks it to the right with its collider off, and f_ActivLevel flies it to its resting place and
 * lets it be dragged. Each release goes through f_SetPos and IEMove, which bring it back or, once
 * four stains are counted, send it off and call f_NextStep(8). The gate m_activMove and the
 * counter m_count live in C_Variable; C_Mud raises the count.
 */
namespace Confetti.Game.Levels.Kitchen;

/// <summary>The rag: wipes the four stains off the table and leaves once they are all gone.</summary>
public sealed class C_Reg : Component
{
    public Transform? mh_ray;
    public Vector3 m_startPos;
    public Transform? mh_trans;

    public const float OffX = 2.6f, RestX = 1f, RowY = -0.5f;

    /// <summary>
    /// Set by f_SetPos just before it starts IEMove, which relies on it being there.
    /// </summary>
    private Flight? _flight;

    public void f_StartGame()
    {
        mh_trans = Transform;
        StopAllRoutines();
        var z = Transform.LocalPosition.Z;
        Transform.LocalPosition = new Vector3(OffX, RowY, z);
        m_startPos = new Vector3(RestX, RowY, z);
        // It waits where a wide window shows it: it must not be taken before its turn.
        RoomKit.SetCollider(this, false);
    }

    public void f_ActivLevel() => StartRoutine(nameof(IEActivLevel));

    private IEnumerator IEActivLevel()
    {
        var pad = C_Variable.mc_this;
        if (pad == null) yield break;
        var f = pad.f_SetFlight(OffX, RowY, m_startPos.X, m_startPos.Y);
        RoomKit.Saund(KitchenSounds.MuveItem);
        yield return f.Fly(World, 1f, Transform);
        pad.m_activMove = true;
        // The counter is shared and also rises with the eggs; a leftover value would send the rag
        // away with stains still on the table.
        pad.m_count = 0;
        RoomKit.SetCollider(this, true);
    }

    public override void OnPointerDown()
    {
        if (C_Variable.mc_this is { m_activMove: true }) World.Input.CarryOnTap();
    }

    public override void OnPointerDrag()
    {
        if (C_Variable.mc_this is not { m_activMove: true }) return;
        var p = RoomKit.Pointer(World);
        Transform.Position = new Vector3(p.X, p.Y, Transform.Position.Z);
        var from = (mh_ray ?? Transform).Position;
        var hit = RoomKit.Drop(World, from, Transform.Forward);
        if (hit is { } h && h.GameObject.CompareTag("Mud"))
        {
            RoomKit.Loop(KitchenSounds.WispTable);
            h.GameObject.GetComponent<C_Mud>()?.f_DiactivMud();
        }
        else
        {
            RoomKit.StopLoop();
        }
    }

    public override void OnPointerUp()
    {
        // Stopped ahead of the gate check, so the wiping sound ends even when the rest of the
        // release is ignored.
        RoomKit.StopLoop();
        if (C_Variable.mc_this is not { m_activMove: true } pad) return;
        // With three stains gone the rag returns to x 1 and can be taken again; with four it
        // leaves to x 2.6.
        if (pad.m_count < 4) f_SetPos(m_startPos.X, m_startPos.Y, true);
        else f_SetPos(OffX, RowY, false);
    }

    public void f_SetPos(float _x, float _y, bool _activ)
    {
        if (C_Variable.mc_this is not { } pad) return;
        RoomKit.Saund(KitchenSounds.MuveItem);
        _flight = pad.f_StartFlight(Transform, _x, _y);
        StartRoutine(nameof(IEMove), _activ);
    }

    private IEnumerator IEMove(bool _activ)
    {
        // Off while it moves, so a rag on its way out cannot be caught again.
        RoomKit.SetCollider(this, false);
        var f = _flight!;
        yield return f.Fly(World, 2f, Transform);
        if (C_Variable.mc_this != null) C_Variable.mc_this.m_activMove = true;
        if (_activ)
        {
            RoomKit.SetCollider(this, true);
            yield break;
        }
        RoomKit.Happy();
        C_MG_MakeCake.mc_this?.f_NextStep(8);
    }
}
