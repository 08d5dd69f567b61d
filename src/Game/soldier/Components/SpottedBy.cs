/// <summary>
/// The enemies that currently see one soldier, and the delayed spotted state that follows them: it turns on
/// after <see cref="SpotTime"/> of being seen and off after <see cref="UnspotTime"/> of being seen by nobody;
/// a change that the set undoes before then is dropped. Server only.
/// </summary>
public sealed class SpottedBy<TSpotter>
    where TSpotter : class
{
    public const float SpotTime = 1f;
    public const float UnspotTime = 3f;

    private readonly HashSet<TSpotter> _spotters = new(ReferenceEqualityComparer.Instance);

    public bool IsSpotted { get; private set; }

    /// <summary>Seconds since a pending change began; −1 when none is pending.</summary>
    public float Timer { get; private set; } = -1f;

    /// <summary>The spotter that began the current sighting; it is credited when the soldier turns spotted.</summary>
    public TSpotter? FirstSpotter { get; private set; }

    public int Count => _spotters.Count;

    public bool Contains(TSpotter spotter) => _spotters.Contains(spotter);

    public void Add(TSpotter spotter)
    {
        if (!_spotters.Add(spotter))
            return;
        if (_spotters.Count == 1)
            FirstSpotter = spotter;
        ApplyTimerRule();
    }

    public void Remove(TSpotter spotter)
    {
        if (_spotters.Remove(spotter))
            ApplyTimerRule();
    }

    /// <summary>Advances a pending change; true when the spotted state flipped in this step.</summary>
    public bool Update(float deltaTime)
    {
        if (Timer < 0f)
            return false;
        Timer += deltaTime;
        if (Timer < (IsSpotted ? UnspotTime : SpotTime))
            return false;
        Timer = -1f;
        IsSpotted = !IsSpotted;
        return true;
    }

    /// <summary>Takes a state the server sent.</summary>
    public void SetReceived(bool spotted) => IsSpotted = spotted;

    public void Clear()
    {
        _spotters.Clear();
        FirstSpotter = null;
        Timer = -1f;
    }

    private void ApplyTimerRule()
    {
        if ((_spotters.Count > 0) != IsSpotted)
        {
            if (Timer < 0f)
                Timer = 0f;
        }
        else
            Timer = -1f;
    }
}
