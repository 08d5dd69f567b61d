/// <summary>No members; kept for the scenes that name it.</summary>
public sealed class ResponseDelegate;
