/*
 * Keeps elements in one array that two indices walk round, each wrapping to 0 at Capacity. Enqueue
 * writes at one and Dequeue reads at the other. Equal indices mean either empty or full, and
 * IsEnqueueLastOperation, set by the last call that changed the queue, tells which.
 */
namespace Tavrin.Collections;

/// <summary>A fixed-capacity ring queue. Enqueueing into a full queue drops the element.</summary>
public sealed class ArrayQueue<T>
{
    private readonly T?[] array;
    private int readPointer;
    private int writePointer;
    private bool IsEnqueueLastOperation;

    public ArrayQueue(int capacity)
    {
        if (capacity < 1)
            throw new ArgumentOutOfRangeException(nameof(capacity), capacity, "An ArrayQueue needs room for at least one element.");
        Capacity = capacity;
        array = new T?[capacity];
    }

    public int Capacity { get; }

    public int Count
    {
        get
        {
            if (readPointer == writePointer)
                return IsEnqueueLastOperation ? Capacity : 0;
            // Once the writer has wrapped it is behind the reader: capacity 5, read 3, write 1
            // gives 1 - 3 + 5 = 3.
            return writePointer > readPointer ? writePointer - readPointer : writePointer - readPointer + Capacity;
        }
    }

    public bool IsEmpty => readPointer == writePointer && !IsEnqueueLastOperation;

    public bool IsFull => readPointer == writePointer && IsEnqueueLastOperation;

    public void Enqueue(T element)
    {
        if (IsFull)
            return;
        array[writePointer] = element;
        writePointer = (writePointer + 1) % Capacity;
        IsEnqueueLastOperation = true;
    }

    public T? Dequeue()
    {
        if (IsEmpty)
            return default;
        var element = array[readPointer];
        // Clears the slot so the array does not keep a dequeued object alive.
        array[readPointer] = default;
        readPointer = (readPointer + 1) % Capacity;
        IsEnqueueLastOperation = false;
        return element;
    }

    public static bool Compare<U>(U x, U y) => EqualityComparer<U>.Default.Equals(x, y);
}
