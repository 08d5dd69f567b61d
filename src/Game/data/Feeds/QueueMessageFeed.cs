using Tavrin.Log;
using VeskCo.Core;

/// <summary>The tips of the matchmaking queue (key "queue_feed"): the visible ones, in data order.</summary>
public sealed class QueueMessageFeed : VorlaData
{
    public const string DataKey = "queue_feed";

    private List<QueueMessageData> _messages = new();

    public static QueueMessageFeed Instance => GameSession.Of<QueueMessageFeed>();

    public override string Key => DataKey;

    public IReadOnlyList<QueueMessageData> Messages => _messages;

    /// <summary>The tip on screen; -1 after each load, then set by the queue screen.</summary>
    public int HintIndex { get; set; } = -1;

    /// <summary>A document that is not a list only logs; a tip without a boolean "visible" fails the load.</summary>
    public override void Load(object data)
    {
        if (data is not List<object?>)
        {
            Log.Error("Invalid data in queue_feed");
            return;
        }

        var messages = new List<QueueMessageData>();
        foreach (var (index, row) in DataRows.Rows(data, Key))
        {
            var message = QueueMessageData.FromRow(row, Key, index);
            if (message.Visible)
                messages.Add(message);
        }

        _messages = messages;
        HintIndex = -1;
    }
}
