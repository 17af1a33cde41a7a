using System.Buffers.Binary;
using System.IO.Compression;
using System.Numerics;
using System.Text;

namespace RoriVevu.Game.runs;

/// <summary>The car's inputs in one physics step, and whether the air control was on in it (a person drove).</summary>
public readonly record struct StepInput(float Gas, float Brake, float Handbrake, float Steer, bool AirControl = false);

/// <summary>Where the car is: position and rotation.</summary>
public readonly record struct CarPose(Vector3 Position, Quaternion Rotation)
{
    /// <summary>Between two poses.</summary>
    public static CarPose Lerp(CarPose a, CarPose b, float t) =>
        new(Vector3.Lerp(a.Position, b.Position, t), Quaternion.Slerp(a.Rotation, b.Rotation, t));
}

/// <summary>
/// One run of a level from its start, as the engine needs it to drive it again bit for bit: the length of every frame
/// and the nitro controls held in it, the car's inputs in every physics step, and the car's pose every
/// <see cref="PoseEvery"/> steps for a ghost or the viewer. Saved as a small versioned file: a header naming the
/// level (with a hash of its file, so a changed level is told apart), the car and the time, then the compressed
/// body with a checksum. A run with no step of a person's air control (the test driver's, or any run from before the
/// air control) is written in the first format, byte for byte as it always was; the second adds a byte per step
/// saying whether the air control was on.
/// </summary>
public sealed class Replay
{
    /// <summary>The file format's version: the newest this game writes.</summary>
    public const int Version = 2;

    /// <summary>The oldest format this game reads: its steps have no air control.</summary>
    public const int FirstVersion = 1;

    /// <summary>Steps between two kept poses.</summary>
    public const int PoseEvery = 2;

    /// <summary>Largest body accepted (a run of well over an hour).</summary>
    public const int MaxBodyBytes = 64 * 1024 * 1024;

    private static ReadOnlySpan<byte> Magic => "RVRP"u8;

    /// <summary>The level: "stunt/03".</summary>
    public string Level { get; init; } = "";

    /// <summary>A hash of the level's file when the run was driven.</summary>
    public ulong LevelHash { get; init; }

    /// <summary>The car's catalogue number.</summary>
    public int Car { get; init; }

    /// <summary>The run's time in steps (from the end of the countdown to the finish).</summary>
    public int RunSteps { get; set; }

    /// <summary>Length of every frame from the level's start, real seconds as the host gave them.</summary>
    public List<float> FrameTimes { get; } = new();

    /// <summary>What the player did in every frame besides steering: bit 0 the key table's nitro control held, bit 1 the
    /// on-screen nitro button held, bit 2 the level paused when the frame ended, bit 3 the checkpoint key, bit 4 a
    /// revive granted, bit 5 the helicopter ride skipped.</summary>
    public List<byte> FrameNitro { get; } = new();

    /// <summary><see cref="FrameNitro"/>: the key table's nitro control.</summary>
    public const byte NitroKey = 1;

    /// <summary><see cref="FrameNitro"/>: the on-screen nitro button.</summary>
    public const byte NitroButton = 2;

    /// <summary><see cref="FrameNitro"/>: paused at the end of the frame.</summary>
    public const byte Paused = 4;

    /// <summary><see cref="FrameNitro"/>: the checkpoint key put the car back.</summary>
    public const byte Checkpoint = 8;

    /// <summary><see cref="FrameNitro"/>: a revive was granted.</summary>
    public const byte Revive = 16;

    /// <summary><see cref="FrameNitro"/>: the helicopter ride was skipped to its drop.</summary>
    public const byte RideSkipped = 32;

    /// <summary>The inputs of every physics step from the level's start.</summary>
    public List<StepInput> Inputs { get; } = new();

    /// <summary>The car's pose at the start of every <see cref="PoseEvery"/>-th step.</summary>
    public List<CarPose> Poses { get; } = new();

    /// <summary>The car's pose when the run ended.</summary>
    public CarPose Final { get; set; }

    /// <summary>The pose at a step from the level's start, between the kept ones; the last one past the end.</summary>
    public CarPose PoseAt(double step)
    {
        if (Poses.Count == 0) return Final;
        double i = Math.Max(0, step) / PoseEvery;
        int a = (int)Math.Floor(i);
        if (a >= Poses.Count - 1) return Poses[^1];
        return CarPose.Lerp(Poses[a], Poses[a + 1], (float)(i - a));
    }

    /// <summary>The file's bytes.</summary>
    public byte[] ToBytes()
    {
        int version = Inputs.Exists(s => s.AirControl) ? Version : FirstVersion;
        using var body = new MemoryStream();
        using (var z = new DeflateStream(body, CompressionLevel.Optimal, leaveOpen: true))
        using (var w = new BinaryWriter(z))
        {
            w.Write(FrameTimes.Count);
            for (int i = 0; i < FrameTimes.Count; i++)
            {
                w.Write(FrameTimes[i]);
                w.Write(FrameNitro[i]);
            }
            w.Write(Inputs.Count);
            foreach (StepInput s in Inputs)
            {
                w.Write(s.Gas);
                w.Write(s.Brake);
                w.Write(s.Handbrake);
                w.Write(s.Steer);
                if (version >= 2) w.Write(s.AirControl);
            }
            w.Write(Poses.Count);
            foreach (CarPose p in Poses) WritePose(w, p);
            WritePose(w, Final);
        }
        byte[] packed = body.ToArray();
        using var file = new MemoryStream();
        using (var w = new BinaryWriter(file))
        {
            w.Write(Magic);
            w.Write((ushort)version);
            w.Write(Level);
            w.Write(LevelHash);
            w.Write(Car);
            w.Write(RunSteps);
            w.Write(packed.Length);
            w.Write(Crc(packed));
            w.Write(packed);
        }
        return file.ToArray();
    }

    /// <summary>Reads a replay; null with the reason when the bytes are not a whole replay of a version this game reads.</summary>
    public static Replay? Parse(byte[] bytes, out string reason)
    {
        try
        {
            using var r = new BinaryReader(new MemoryStream(bytes), Encoding.UTF8);
            if (bytes.Length < 6 || !bytes.AsSpan(0, 4).SequenceEqual(Magic))
            {
                reason = "not a replay file";
                return null;
            }
            r.ReadBytes(4);
            int version = r.ReadUInt16();
            if (version is < FirstVersion or > Version)
            {
                reason = $"made by another version of the game (format {version}, this game reads {FirstVersion} to {Version})";
                return null;
            }
            var replay = new Replay { Level = r.ReadString(), LevelHash = r.ReadUInt64(), Car = r.ReadInt32(), RunSteps = r.ReadInt32() };
            int length = r.ReadInt32();
            uint crc = r.ReadUInt32();
            if (length < 0 || length > MaxBodyBytes || length != bytes.Length - r.BaseStream.Position)
            {
                reason = "cut short or padded";
                return null;
            }
            byte[] packed = r.ReadBytes(length);
            if (Crc(packed) != crc)
            {
                reason = "damaged (checksum)";
                return null;
            }
            using var z = new BinaryReader(new DeflateStream(new MemoryStream(packed), CompressionMode.Decompress));
            int frames = Count(z.ReadInt32());
            for (int i = 0; i < frames; i++)
            {
                float dt = z.ReadSingle();
                if (!float.IsFinite(dt) || dt < 0f) throw new InvalidDataException("a frame time is not a time");
                replay.FrameTimes.Add(dt);
                replay.FrameNitro.Add(z.ReadByte());
            }
            int steps = Count(z.ReadInt32());
            for (int i = 0; i < steps; i++)
            {
                float gas = z.ReadSingle(), brake = z.ReadSingle(), handbrake = z.ReadSingle(), steer = z.ReadSingle();
                bool air = version >= 2 && z.ReadByte() switch
                {
                    0 => false,
                    1 => true,
                    _ => throw new InvalidDataException("a step's air control is neither on nor off"),
                };
                replay.Inputs.Add(new StepInput(gas, brake, handbrake, steer, air));
            }
            int poses = Count(z.ReadInt32());
            for (int i = 0; i < poses; i++) replay.Poses.Add(ReadPose(z));
            replay.Final = ReadPose(z);
            if (replay.RunSteps < 0 || replay.RunSteps > steps)
            {
                reason = "its time does not fit its steps";
                return null;
            }
            reason = "";
            return replay;
        }
        catch (Exception e) when (e is EndOfStreamException or InvalidDataException or IOException or ArgumentException or DecoderFallbackException)
        {
            reason = "damaged (" + e.Message + ")";
            return null;
        }
    }

    /// <summary>Reads a file's head up to the car: false when it is not a replay of a version this game reads.</summary>
    public static bool ReadHead(BinaryReader r, out string level, out ulong levelHash)
    {
        level = "";
        levelHash = 0;
        try
        {
            if (!r.ReadBytes(4).AsSpan().SequenceEqual(Magic) || r.ReadUInt16() is < FirstVersion or > Version) return false;
            level = r.ReadString();
            levelHash = r.ReadUInt64();
            return true;
        }
        catch (Exception e) when (e is EndOfStreamException or IOException or DecoderFallbackException)
        {
            return false;
        }
    }

    private static int Count(int n) => n is >= 0 and <= MaxBodyBytes ? n : throw new InvalidDataException("a count is out of range");

    private static void WritePose(BinaryWriter w, CarPose p)
    {
        w.Write(p.Position.X);
        w.Write(p.Position.Y);
        w.Write(p.Position.Z);
        w.Write(p.Rotation.X);
        w.Write(p.Rotation.Y);
        w.Write(p.Rotation.Z);
        w.Write(p.Rotation.W);
    }

    private static CarPose ReadPose(BinaryReader r) =>
        new(new Vector3(r.ReadSingle(), r.ReadSingle(), r.ReadSingle()), new Quaternion(r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle()));

    /// <summary>A 64-bit FNV-1a hash of a level file's bytes.</summary>
    public static ulong HashOf(ReadOnlySpan<byte> bytes)
    {
        ulong h = 14695981039346656037UL;
        foreach (byte b in bytes)
        {
            h ^= b;
            h *= 1099511628211UL;
        }
        return h;
    }

    private static uint Crc(ReadOnlySpan<byte> data)
    {
        uint crc = 0xFFFFFFFFu;
        foreach (byte b in data)
        {
            crc ^= b;
            for (int k = 0; k < 8; k++) crc = (crc >> 1) ^ (0xEDB88320u & (uint)-(int)(crc & 1));
        }
        return ~crc;
    }
}
