/*
 * Feeds seeded hostile connect tokens straight into the server's ReadConnectToken, without a
 * socket, and checks the verdict and response bits of each. Hostile picks raw random bytes, a
 * token built by Text and ForgedTicket, or a genuine token that Mutate usually damages. All random
 * draws come from one Random made from the seed, so adding or moving a draw changes the later
 * cases of that seed.
 */
using System.Net;
using System.Text;
using Ostrelan.Contracts;
using Ostrelan.Platform;
using Tavrin.Network;
using Tavrin.Network.Types;

namespace Ostrelan.Game.Tests.Match;

/// <summary>
/// Seeded random and damaged connect tokens against the dedicated server's admission check: each is refused
/// with one of the rejection codes, or admitted only when it still says exactly what a genuine token says.
/// </summary>
public sealed class ConnectTokenFuzzTests : GameTest
{
    private const int Cases = 4000;
    private static readonly string[] Players = { "alice", "bob" };
    private static readonly IPEndPoint Peer = new(IPAddress.Loopback, 40000);

    [Theory(Timeout = 20_000)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public async Task Hostile_tokens_are_refused_with_a_code_and_never_admitted(int seed)
    {
        // The loop below never awaits, so without this yield the runner would get the task only
        // when it is finished and the timeout could not take effect.
        await Task.Yield();
        using var session = new MatchSession();
        session.Server.OnMatchReady(Players.Select(p => (IReadOnlyDictionary<string, object?>)new Dictionary<string, object?> { ["playfab_id"] = p }));
        Dictionary<string, byte[]> genuine = Players.ToDictionary(p => p, p => Bits(d => session.Ticket(p).Write(d)).Bytes);
        var random = new Random(seed);
        int admitted = 0;

        for (int n = 0; n < Cases; n++)
        {
            NetworkData token = Hostile(random, session);
            // Copied before the check, so the claim is later read from the start of the same bits,
            // whatever the server does to the token.
            NetworkData copy = Copy(token);
            var response = new NetworkData(64);
            bool verdict = session.Server.ReadConnectToken(Peer, token, response);

            if (verdict)
            {
                // Only a token that reads as a genuine one of a player (whatever trails it) gets in.
                ConnectToken claim = ConnectToken.Read(copy)!.Value;
                Assert.Equal(MatchSession.Game, claim.GameID);
                Assert.Contains(claim.UserID, Players);
                Assert.Equal(genuine[claim.UserID], Bits(d => claim.Ticket!.Write(d)).Bytes);
                Assert.Equal(0, response.WritePointer);
                admitted++;
            }
            else
            {
                // Rewound so the code is read from the first bit; a refusal holds one code from 0
                // to 2 and one further bit.
                response.ReadPointer = 0;
                Assert.Equal(NetworkInt.BitsRequired(0, 2) + 1, response.WritePointer);
                Assert.InRange(NetworkInt.Read(response, 0, 2), 0, 2);
            }
        }

        Assert.DoesNotContain(Log.Lines, l => l.Type == LogType.Exception);
        // Text can put a line break into a name, and one copied raw into an error would split the
        // log entry.
        Assert.DoesNotContain(Errors, e => e.Contains('\n') || e.Contains('\r'));
        // The genuine tokens the mutations start from are admitted now and then, so refusals are not the only outcome.
        Assert.InRange(admitted, 1, Cases - 1);
    }

    /// <summary>Random bits; or a token built from odd texts and forged tickets; or a genuine token damaged.</summary>
    private static NetworkData Hostile(Random random, MatchSession session)
    {
        switch (random.Next(4))
        {
            case 0:
            {
                var bytes = new byte[random.Next(0, 80)];
                random.NextBytes(bytes);
                return new NetworkData(bytes) { WritePointer = random.Next(bytes.Length * 8 + 1) };
            }
            case 1:
                return Bits(d => new ConnectToken(Text(random), Text(random), ForgedTicket(random, session)).Write(d));
            default:
            {
                string user = Players[random.Next(Players.Length)];
                NetworkData token = Bits(d => new ConnectToken(MatchSession.Game, user, session.Ticket(user)).Write(d));
                // Two of the four draws lead here and one in five of those stays whole, so about
                // 400 of 4000 tokens are untouched.
                return random.Next(5) == 0 ? token : Mutate(random, token);
            }
        }
    }

    /// <summary>
    /// é takes two bytes in UTF-8, so 100 to 299 of them make 200 to 598 bytes, on both sides of
    /// the 255 that eight bits can hold. The last case ends in a lone surrogate, which has no valid
    /// UTF-8 form.
    /// </summary>
    private static string Text(Random random) => random.Next(6) switch
    {
        0 => MatchSession.Game,
        1 => Players[random.Next(Players.Length)],
        2 => "alice\n[SERVER] Client admitted\u0000\u001b[2J",
        3 => new string('é', random.Next(100, 300)),
        4 => string.Empty,
        _ => Encoding.Latin1.GetString(RandomBytes(random, random.Next(0, 40))) + "\ud800",
    };

    private static MatchTicket? ForgedTicket(Random random, MatchSession session)
    {
        // The ticket's player is drawn apart from the token's user, so the two can disagree even
        // where the ticket's own flaw is something else.
        string user = Players[random.Next(Players.Length)];
        return random.Next(4) switch
        {
            0 => null,
            1 => session.Ticket(user, TimeSpan.FromDays(365 * 5000), "forged by someone with their own long secret"u8.ToArray()),
            2 => session.Ticket(user, TimeSpan.FromSeconds(-random.Next(1, 100000))),
            _ => session.Ticket(user, game: "game-" + random.Next(10)),
        };
    }

    private static NetworkData Mutate(Random random, NetworkData token)
    {
        byte[] bytes = (byte[])token.Bytes.Clone();
        int bits = token.WritePointer;
        switch (random.Next(5))
        {
            case 0:
                // Two flips can hit the same bit and cancel out, so a damaged token may still be
                // genuine; the test therefore judges an admitted token by its content.
                for (int i = random.Next(1, 6); i > 0; i--)
                    bytes[random.Next(bytes.Length)] ^= (byte)(1 << random.Next(8));
                break;
            case 1:
                bits = random.Next(bits);
                break;
            case 2:
            {
                // A text's length field (8 bits behind a sign bit), at the start or after the game id.
                int at = random.Next(2) == 0 ? 0 : 9 + MatchSession.Game.Length * 8;
                // With a 6-byte game id the second position is 9 + 48 = 57. The write must land in
                // the bytes array itself, since the result is built from that array and not from
                // field.
                var field = new NetworkData(bytes) { ReadOnly = false, WritePointer = at };
                NetworkInt.WriteField(field, random.Next(-255, 256), 8);
                break;
            }
            case 3:
            {
                // Random bits over the ticket's expiry and code.
                int at = random.Next(Math.Max(1, bits - 8));
                // The start can be anywhere up to nine bits before the token's end, so the texts
                // can be hit too. With 512 bits in the array and a start at 491, only 21 bits are
                // written.
                var field = new NetworkData(bytes) { ReadOnly = false, WritePointer = at };
                field.WriteBits((ulong)random.NextInt64(), Math.Min(40, bytes.Length * 8 - at));
                break;
            }
            default:
            {
                byte[] longer = bytes.Concat(RandomBytes(random, random.Next(1, 40))).ToArray();
                return new NetworkData(longer) { WritePointer = bits + random.Next(1, (longer.Length - bytes.Length) * 8 + 1) };
            }
        }
        return new NetworkData(bytes) { WritePointer = bits };
    }

    private static byte[] RandomBytes(Random random, int count)
    {
        var bytes = new byte[count];
        random.NextBytes(bytes);
        return bytes;
    }

    private static NetworkData Bits(Action<NetworkData> write)
    {
        var data = new NetworkData(NetworkData.MAX_SIZE * 8);
        write(data);
        return data;
    }

    private static NetworkData Copy(NetworkData data) => new((byte[])data.Bytes.Clone()) { WritePointer = data.WritePointer };
}
