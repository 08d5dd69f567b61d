/// <summary>The team quick messages, by their value on the wire.</summary>
public enum GameMessage
{
    Empty = 0,
    Affirmative = 1,
    Negative = 2,
    Capture = 3,
    Attack = 4,
    Help = 5,
    WellDone = 6,
}
