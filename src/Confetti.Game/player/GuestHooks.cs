namespace Confetti.Game;

// What the guests do in one room only belongs to that room. The guests' operations for it stay on
// C_Player (the rooms call them there) and hand the room's part to the hook its manifest offers;
// a party without that room leaves the guests as they are.

/// <summary>The guest choice's part: the guests lined up to be chosen.</summary>
public interface IGuestChoice
{
    void f_ChoisePlayer(C_Player guests);
}

/// <summary>The dressing room's part: the chosen guest comes in wearing the clothes to take off.</summary>
public interface IGuestDressing
{
    void f_DressingPlayer(C_Player guests);
}

/// <summary>The gifts room's part: a visiting guest waits with a gift box, steps in, and leaves.</summary>
public interface IGuestVisits
{
    void f_GiftsStart(C_Player guests);
    void f_GiftsMuveStart(C_Player guests);
    void f_GiftsMuveDone(C_Player guests);
}

/// <summary>The finale's part: the visiting guests sing.</summary>
public interface IGuestSong
{
    void f_Final(C_Player guests);
}
