// A soldier or bot that another soldier's auto-shoot may fire at (its side and life are its own members).
public abstract partial class CharacterBehaviour : IAutoShootTarget;
