namespace Confetti.Game;

/// <summary>
/// Everything one room brings to the party: its controller, the build of its objects, the scripted
/// child's play, its art (its own folder and what it shows from others), its tunes, its sounds under
/// their ids, the settings it reads and the hooks it offers other rooms and the guests. Each room's
/// folder holds one; the level list (<see cref="LevelCatalog"/>) puts them in the party's order.
/// </summary>
public abstract class RoomManifest(Type controller, Action<World> build, Func<AutoPlayer, IEnumerator>? play, string music, string artFolder)
{
    /// <summary>The level's id: its place in the level list (given by the list, never written by the room).</summary>
    public int Id { get; internal set; } = -1;

    /// <summary>The level controller, a component with a static <c>mc_this</c> that implements <see cref="ILevel"/>.</summary>
    public Type Controller { get; } = controller;

    /// <summary>Builds the room into the scene under one root, hidden until the level opens.</summary>
    public void Build(World world) => build(world);

    /// <summary>The autoplayer's play; null means "press next when it is offered".</summary>
    public Func<AutoPlayer, IEnumerator>? Play { get; } = play;

    /// <summary>Resource path of the tune that plays from the transition into the room (music id = level id).</summary>
    public string Music { get; } = music;

    /// <summary>Folder under <c>assets/</c> holding the room's own art, checked by the art tests.</summary>
    public string ArtFolder { get; } = artFolder;

    /// <summary>Seconds the room's tune stays silent after the fade-out before it fades in.</summary>
    public virtual float MusicDelay => 0;

    /// <summary>Tunes the room switches to by itself while it runs (made ahead and kept with its own).</summary>
    public virtual IReadOnlyList<string> AlsoPlays => [];

    /// <summary>Art the room shows from other folders: a picture's path, or a folder ending in '/'.</summary>
    public virtual IReadOnlyList<string> BorrowedArt => [];

    /// <summary>Effect sounds only this room plays, under the ids of the sound manager's effect table.</summary>
    public virtual IReadOnlyList<EffectSound> Sounds => [];

    /// <summary>Settings the room reads, each checked at start-up.</summary>
    public virtual IReadOnlyList<RoomSetting> Settings => [];

    /// <summary>
    /// What the room offers the shared code: objects implementing its hook interfaces (the guests' parts in
    /// <c>player/GuestHooks.cs</c>), found through <see cref="LevelCatalog.Hook{T}"/>.
    /// </summary>
    public virtual IReadOnlyList<object> Hooks => [];

    /// <summary>What the room leaves in the <see cref="PartyMemory"/> for the rooms after it (its members' names).</summary>
    public virtual IReadOnlyList<string> Remembers => [];

    /// <summary>The controller's live current instance (its <c>mc_this</c>) in the world running on this thread, or null.</summary>
    public ILevel? Current() => World.Current is { } world ? CurrentInstances.Of(Controller, world) as ILevel : null;
}

/// <summary>How a room's setting is checked at start-up.</summary>
public enum SettingKind
{
    /// <summary>true or false.</summary>
    Bool,
    /// <summary>A link the store buttons may open (https, no credentials).</summary>
    Link,
}

/// <summary>A setting a room reads, how it is checked, and a value the check refuses (the tests try it).</summary>
public sealed record RoomSetting(string Key, SettingKind Kind, string Refused);
