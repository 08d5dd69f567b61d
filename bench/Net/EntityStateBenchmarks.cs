/*
 * Compares the time, allocation and encoded size of one entity state written and read as ranged,
 * quantised bits with the same fields at full width. Setup fills one stream of each kind, which
 * the read benchmarks rewind and decode again on each call. WriteState and WriteBinary fix the
 * field order, and each read method has to mirror its writer exactly. Write and read are separate
 * categories, each with its own BinaryWriter or BinaryReader baseline.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tavrin.Network;

namespace Ostrelan.Bench.Net;

/// <summary>
/// One typical entity state (ranged ints, quantised floats, a vector and a rotation) through the bit stream,
/// beside the same values through a plain BinaryWriter/BinaryReader at full width.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkDotNet.Configs.BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class EntityStateBenchmarks
{
    /// <summary>
    /// Serves both writer and reader through a single position, so WriteBinary and
    /// Read_BinaryReader each start by setting it to 0.
    /// </summary>
    private readonly MemoryStream _memory = new(256);
    private BinaryWriter _writer = null!;
    private BinaryReader _reader = null!;
    private NetworkData _written = null!;
    /// <summary>
    /// The capacity is given in bits, hence the factor of 8.
    /// </summary>
    private readonly NetworkData _scratch = new(NetworkData.MAX_SIZE * 8);
    private byte[] _binary = null!;

    /// <summary>
    /// These values and the ones below have to stay inside the ranges WriteState passes, such as
    /// 317 within 0 to 511.
    /// </summary>
    private int _entityId = 317, _health = 73, _team = 2, _stance = 1, _ammo = 27;
    private bool _aiming = true, _reloading = false;
    private Vector3 _position = new(123.45f, 7.5f, -402.25f);
    private Vector3 _velocity = new(3.2f, -0.4f, 5.9f);
    private float _yaw = 271.3f, _pitch = -12.4f;
    /// <summary>
    /// The raw parts have a squared length of 1.0024, so they are normalised to make a true
    /// rotation.
    /// </summary>
    private Quaternion _rotation = Quaternion.Normalize(new Quaternion(0.1f, 0.7f, -0.2f, 0.68f));

    [GlobalSetup]
    public void Setup()
    {
        _writer = new BinaryWriter(_memory);
        _reader = new BinaryReader(_memory);
        // Kept for the whole run rather than returned to the pool, because Read_NetworkData
        // decodes it on each call.
        _written = NetworkDataPooler.Main.Get();
        WriteState(_written);
        WriteBinary();
        // Comes to 70 bytes: five ints (20), two bools (2), two vectors (24), two angles (8) and a
        // quaternion (16).
        _binary = _memory.ToArray();
        Console.WriteLine($"// entity state: {_written.WritePointer} bits ({_written.Size} bytes) as bits, {_binary.Length} bytes through BinaryWriter");
    }

    [Benchmark(Baseline = true)]
    [BenchmarkCategory("write")]
    public long Write_BinaryWriter()
    {
        WriteBinary();
        return _memory.Position;
    }

    [Benchmark]
    [BenchmarkCategory("write")]
    public int Write_NetworkData()
    {
        using NetworkData data = NetworkDataPooler.Main.Get();
        WriteState(data);
        // The bit count is read before the using declaration disposes the stream on the way out.
        return data.WritePointer;
    }

    /// <summary>The same writes into a stream kept by the caller: what taking and returning a pooled one costs.</summary>
    [Benchmark]
    [BenchmarkCategory("write")]
    public int Write_NetworkData_NoPool()
    {
        NetworkData data = _scratch;
        // Without this rewind each call would append to the last one's bits until the stream's
        // capacity ran out.
        data.WritePointer = 0;
        WriteState(data);
        return data.WritePointer;
    }

    [Benchmark(Baseline = true)]
    [BenchmarkCategory("read")]
    public float Read_BinaryReader()
    {
        _memory.Position = 0;
        int id = _reader.ReadInt32(), health = _reader.ReadInt32(), team = _reader.ReadInt32(), stance = _reader.ReadInt32(), ammo = _reader.ReadInt32();
        bool aiming = _reader.ReadBoolean(), reloading = _reader.ReadBoolean();
        var position = new Vector3(_reader.ReadSingle(), _reader.ReadSingle(), _reader.ReadSingle());
        var velocity = new Vector3(_reader.ReadSingle(), _reader.ReadSingle(), _reader.ReadSingle());
        float yaw = _reader.ReadSingle(), pitch = _reader.ReadSingle();
        var rotation = new Quaternion(_reader.ReadSingle(), _reader.ReadSingle(), _reader.ReadSingle(), _reader.ReadSingle());
        // Returning a value built from the fields keeps the JIT from dropping the reads as unused.
        return id + health + team + stance + ammo + (aiming ? 1 : 0) + (reloading ? 1 : 0) + position.X + velocity.Y + yaw + pitch + rotation.W;
    }

    [Benchmark]
    [BenchmarkCategory("read")]
    public float Read_NetworkData()
    {
        NetworkData data = _written;
        data.ReadPointer = 0;
        // Ranges and steps must equal those in WriteState; a different one would misread this
        // field and could shift those after it.
        int id = data.ReadInt(0, 511), health = data.ReadInt(0, 100), team = data.ReadInt(0, 2), stance = data.ReadInt(0, 3), ammo = data.ReadInt(0, 255);
        bool aiming = data.ReadBool(), reloading = data.ReadBool();
        // Quantised floats come back only to within their step, so this sum can differ slightly
        // from the one Read_BinaryReader returns.
        Vector3 position = data.ReadVector3(-2048f, 2048f, 0.01f);
        Vector3 velocity = data.ReadVector3(-50f, 50f, 0.01f);
        float yaw = data.ReadFloat(0f, 360f, 0.1f), pitch = data.ReadFloat(-90f, 90f, 0.1f);
        Quaternion rotation = data.ReadQuaternion();
        return id + health + team + stance + ammo + (aiming ? 1 : 0) + (reloading ? 1 : 0) + position.X + velocity.Y + yaw + pitch + rotation.W;
    }

    private void WriteState(NetworkData data)
    {
        data.Write(_entityId, 0, 511);
        data.Write(_health, 0, 100);
        data.Write(_team, 0, 2);
        data.Write(_stance, 0, 3);
        data.Write(_ammo, 0, 255);
        data.Write(_aiming);
        data.Write(_reloading);
        // A span of 4096 in steps of 0.01 is 409,600 steps, which 19 bits can number, against 32
        // for a float; the velocity's 10,000 steps need 14.
        data.Write(_position, -2048f, 2048f, 0.01f);
        data.Write(_velocity, -50f, 50f, 0.01f);
        data.Write(_yaw, 0f, 360f, 0.1f);
        data.Write(_pitch, -90f, 90f, 0.1f);
        data.Write(_rotation);
    }

    private void WriteBinary()
    {
        // Overwrites the previous state in place, so the stream stays at 70 bytes however often
        // this runs.
        _memory.Position = 0;
        _writer.Write(_entityId);
        _writer.Write(_health);
        _writer.Write(_team);
        _writer.Write(_stance);
        _writer.Write(_ammo);
        _writer.Write(_aiming);
        _writer.Write(_reloading);
        _writer.Write(_position.X); _writer.Write(_position.Y); _writer.Write(_position.Z);
        _writer.Write(_velocity.X); _writer.Write(_velocity.Y); _writer.Write(_velocity.Z);
        _writer.Write(_yaw);
        _writer.Write(_pitch);
        _writer.Write(_rotation.X); _writer.Write(_rotation.Y); _writer.Write(_rotation.Z); _writer.Write(_rotation.W);
    }
}
