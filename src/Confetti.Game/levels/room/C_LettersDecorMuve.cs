using System.Collections;
using System.Numerics;
using Confetti.Engine;

namespace Confetti.Game;

/// <summary>
/// The garland of letters, "HAPPY BIRTHDAY": it lies turned and small on the garland page and is dragged
/// into the room at full size, with a whoosh back to the panel or a drop sound where it is placed. It
/// answers the finger only while the garland page is chosen, from the press to the release.
/// </summary>
public sealed class C_LettersDecorMuve : Component
{
    public Transform? mh_trans;
    public Vector3 _startPos;
    public bool _activ;

    public const int Page = 1, RoomParent = 4;
    public const float DragZ = -1f, DropLength = 10f, PlaceZ = 1.1f, RestZ = 1.5f, PanelScale = 0.5f;
    // Lying turned, its corners reach wider than it looks: far enough in that they stay inside the screen's edge.
    public static readonly Vector3 PanelPlace = new(-0.02f, -0.29f, -0.1f);

    private readonly DecorDrag _drag = new();

    public void f_StartGame()
    {
        mh_trans = Transform;
        mh_trans.LocalRotation = new Quaternion(0, 0, -0.6f, 1);
        mh_trans.LocalPosition = PanelPlace;
        mh_trans.LocalScale = new Vector3(PanelScale, PanelScale, 1);
        _startPos = mh_trans.LocalPosition;
        if (C_PanelDecor.mc_this?.f_GetParent(1) is { } page) mh_trans.SetParent(page.Transform, true);
        _activ = true;
        if (GetComponent<BoxCollider>() is { } box) box.Enabled = true;
    }

    private bool PageChosen => C_PanelDecor._idDecorWork == Page && _activ;

    public override void OnPointerDown()
    {
        if (!PageChosen || mh_trans == null) return;
        _drag.Begin(this);
        if (C_PanelDecor.mc_this?.f_GetParent(1) is { } page) mh_trans.SetParent(page.Transform, true);
        mh_trans.LocalRotation = Quaternion.Identity;
        mh_trans.LocalScale = Vector3.One;
        C_PanelDecor.mc_this?.f_OnOffCollider(true);
    }

    public override void OnPointerDrag()
    {
        if (!_drag.Held || mh_trans == null) return;
        if (!PageChosen) { PutBack(); return; }
        mh_trans.Position = RoomDecorKit.Pointer(World, DragZ);
    }

    public override void OnPointerUp()
    {
        if (!_drag.Held || mh_trans == null) return;
        if (!PageChosen) { PutBack(); return; }
        _drag.End(this);
        if (RoomDecorKit.IsPanel(RoomDecorKit.Behind(mh_trans, DropLength)))
        {
            RoomDecorKit.Saund(0);
            f_SetPos(_startPos.X, _startPos.Y, true);
        }
        else
        {
            RoomDecorKit.Saund(8);
            var to = RoomDecorKit.Settle(GameObject, Flat(mh_trans.Position));
            f_SetPos(to.X, to.Y, false);
        }
    }

    // As the plain garland: hidden while held or flying, it goes straight back to its place on the page.
    protected override void OnDisable()
    {
        if (_drag.Held || _drag.Flying) PutBack();
    }

    private void PutBack()
    {
        _drag.End(this);
        _drag.Flying = false;
        StopRoutine(nameof(IEMove));
        var t = mh_trans ??= Transform;
        if (C_PanelDecor.mc_this?.f_GetParent(1) is { } page) t.SetParent(page.Transform, true);
        ReturnSetUp(t);
        t.LocalPosition = _startPos;
        C_PanelDecor.mc_this?.f_OnOffCollider(false);
        if (GetComponent<BoxCollider>() is { } box) box.Enabled = true;
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    private static void ReturnSetUp(Transform t)
    {
        t.LocalRotation = new Quaternion(0, 0, -0.6f, 1);
        t.LocalScale = new Vector3(PanelScale, PanelScale, 1);
    }

    public void f_SetPos(float _x, float _y, bool _activ)
    {
        var t = mh_trans ??= Transform;
        if (GetComponent<BoxCollider>() is { } box) box.Enabled = false;
        if (!_activ)
        {
            if (C_PanelDecor.mc_this?.f_GetParent(RoomParent) is { } parent) t.SetParent(parent.Transform, true);
            t.LocalPosition = t.LocalPosition with { Z = PlaceZ };
        }
        _drag.Flight = C_Variable.mc_this?.f_SetFlight(t.LocalPosition.X, t.LocalPosition.Y, _x, _y);
        _drag.Flying = true;
        StartRoutine(nameof(IEMove), _activ);
    }

    private IEnumerator IEMove(bool _activ)
    {
        var t = mh_trans!;
        if (_activ)
        {
            ReturnSetUp(t);
            var flight = _drag.Flight;
            if (flight != null) yield return Loop.Rise(World, 2f, s => t.LocalPosition = flight.At(s, t.LocalPosition.Z));
            t.LocalPosition = _startPos;
        }
        else
        {
            C_Particle.f_ActivParticle(t.Position, -0.5f);
            t.LocalRotation = Quaternion.Identity;
            // it pops where it was let go, gliding to where it rests if that lay off screen or under a button
            var flight = _drag.Flight;
            yield return Loop.Rise(World, 1f, s => DecorPop.Settle(t, flight, s));
            t.LocalPosition = t.LocalPosition with { Z = RestZ };
        }
        _drag.Flying = false;
        C_PanelDecor.mc_this?.f_OnOffCollider(false);
        if (GetComponent<BoxCollider>() is { } box) box.Enabled = true;
    }
}

