using System.Numerics;

/// <summary>
/// Seedable 3D simplex noise, worked out in double precision: smooth values of about −1 … 1 over space,
/// the same on every machine for the same seed. The mesh wobbler and other procedural shapes sample it.
/// </summary>
public class Noise
{
    /// <summary>The standard 256-entry permutation of improved gradient noise; seeds XOR it.</summary>
    public static readonly int[] Source =
    {
        151, 160, 137, 91, 90, 15, 131, 13, 201, 95, 96, 53, 194, 233, 7, 225, 140, 36, 103, 30, 69, 142, 8, 99, 37,
        240, 21, 10, 23, 190, 6, 148, 247, 120, 234, 75, 0, 26, 197, 62, 94, 252, 219, 203, 117, 35, 11, 32, 57, 177,
        33, 88, 237, 149, 56, 87, 174, 20, 125, 136, 171, 168, 68, 175, 74, 165, 71, 134, 139, 48, 27, 166, 77, 146,
        158, 231, 83, 111, 229, 122, 60, 211, 133, 230, 220, 105, 92, 41, 55, 46, 245, 40, 244, 102, 143, 54, 65, 25,
        63, 161, 1, 216, 80, 73, 209, 76, 132, 187, 208, 89, 18, 169, 200, 196, 135, 130, 116, 188, 159, 86, 164, 100,
        109, 198, 173, 186, 3, 64, 52, 217, 226, 250, 124, 123, 5, 202, 38, 147, 118, 126, 255, 82, 85, 212, 207, 206,
        59, 227, 47, 16, 58, 17, 182, 189, 28, 42, 223, 183, 170, 213, 119, 248, 152, 2, 44, 154, 163, 70, 221, 153,
        101, 155, 167, 43, 172, 9, 129, 22, 39, 253, 19, 98, 108, 110, 79, 113, 224, 232, 178, 185, 112, 104, 218, 246,
        97, 228, 251, 34, 242, 193, 238, 210, 144, 12, 191, 179, 162, 241, 81, 51, 145, 235, 249, 14, 239, 107, 49,
        192, 214, 31, 181, 199, 106, 157, 184, 84, 204, 176, 115, 121, 50, 45, 127, 4, 150, 254, 138, 236, 205, 93,
        222, 114, 67, 29, 24, 72, 243, 141, 128, 195, 78, 66, 215, 61, 156, 180,
    };

    /// <summary>The twelve edge gradients of the cube.</summary>
    public static readonly int[][] Grad3 =
    {
        new[] { 1, 1, 0 }, new[] { -1, 1, 0 }, new[] { 1, -1, 0 }, new[] { -1, -1, 0 },
        new[] { 1, 0, 1 }, new[] { -1, 0, 1 }, new[] { 1, 0, -1 }, new[] { -1, 0, -1 },
        new[] { 0, 1, 1 }, new[] { 0, -1, 1 }, new[] { 0, 1, -1 }, new[] { 0, -1, -1 },
    };

    /// <summary>Skew factor into the simplex grid.</summary>
    public const double F3 = 1.0 / 3.0;

    /// <summary>Unskew factor back to space.</summary>
    public const double G3 = 1.0 / 6.0;

    private int[] _random = new int[512];
    private byte[] _seedBytes = new byte[4];

    /// <summary>The seeded permutation, twice in a row (512 entries).</summary>
    internal ReadOnlySpan<int> Table => _random;

    public Noise() : this(0)
    {
    }

    public Noise(int seed) => Randomize(seed);

    /// <summary>Builds the table for <paramref name="seed"/>: the source permutation XORed with the XOR of
    /// the seed's four bytes (seed 0 and any seed of four equal bytes keep it as it is), twice in a row.</summary>
    public void Randomize(int seed)
    {
        _random = new int[512];
        int x = 0;
        if (seed != 0)
        {
            var bytes = UnpackLittleUint32(seed, ref _seedBytes);
            x = bytes[0] ^ bytes[1] ^ bytes[2] ^ bytes[3];
        }
        for (int i = 0; i < 256; i++) _random[i] = _random[i + 256] = Source[i] ^ x;
    }

    /// <summary>The noise at <paramref name="point"/>, about −1 … 1.</summary>
    public float Evaluate(Vector3 point)
    {
        double x = point.X, y = point.Y, z = point.Z;
        double s = (x + y + z) * F3;
        int i = FastFloor(x + s), j = FastFloor(y + s), k = FastFloor(z + s);
        double t = (i + j + k) * G3;
        double x0 = x - (i - t), y0 = y - (j - t), z0 = z - (k - t);

        int i1, j1, k1, i2, j2, k2;
        if (x0 >= y0)
        {
            if (y0 >= z0) { i1 = 1; j1 = 0; k1 = 0; i2 = 1; j2 = 1; k2 = 0; }
            else if (x0 >= z0) { i1 = 1; j1 = 0; k1 = 0; i2 = 1; j2 = 0; k2 = 1; }
            else { i1 = 0; j1 = 0; k1 = 1; i2 = 1; j2 = 0; k2 = 1; }
        }
        else
        {
            if (y0 < z0) { i1 = 0; j1 = 0; k1 = 1; i2 = 0; j2 = 1; k2 = 1; }
            else if (x0 < z0) { i1 = 0; j1 = 1; k1 = 0; i2 = 0; j2 = 1; k2 = 1; }
            else { i1 = 0; j1 = 1; k1 = 0; i2 = 1; j2 = 1; k2 = 0; }
        }

        double x1 = x0 - i1 + G3, y1 = y0 - j1 + G3, z1 = z0 - k1 + G3;
        double x2 = x0 - i2 + F3, y2 = y0 - j2 + F3, z2 = z0 - k2 + F3;
        double x3 = x0 - 0.5, y3 = y0 - 0.5, z3 = z0 - 0.5;

        int ii = i & 255, jj = j & 255, kk = k & 255;
        var p = _random;
        int g0 = p[ii + p[jj + p[kk]]] % 12;
        int g1 = p[ii + i1 + p[jj + j1 + p[kk + k1]]] % 12;
        int g2 = p[ii + i2 + p[jj + j2 + p[kk + k2]]] % 12;
        int g3 = p[ii + 1 + p[jj + 1 + p[kk + 1]]] % 12;

        double n = Corner(g0, x0, y0, z0) + Corner(g1, x1, y1, z1) + Corner(g2, x2, y2, z2) + Corner(g3, x3, y3, z3);
        return (float)n * 32f;
    }

    private static double Corner(int gradient, double x, double y, double z)
    {
        double t = 0.6 - x * x - y * y - z * z;
        if (t <= 0) return 0;
        t *= t;
        return t * t * Dot(Grad3[gradient], x, y, z);
    }

    /// <summary><paramref name="x"/> truncated toward zero, one less when it is negative (−2.0 gives −3).</summary>
    public static int FastFloor(double x)
    {
        int truncated = (int)x;
        return x < 0 ? truncated - 1 : truncated;
    }

    public static double Dot(int[] g, double x, double y) => g[0] * x + g[1] * y;

    public static double Dot(int[] g, double x, double y, double z) => g[0] * x + g[1] * y + g[2] * z;

    public static double Dot(int[] g, double x, double y, double z, double t) => g[0] * x + g[1] * y + g[2] * z + g[3] * t;

    /// <summary>Writes <paramref name="value"/>'s bytes least significant first into <paramref name="buffer"/>
    /// (grown to 4 bytes when shorter) and returns it.</summary>
    public static byte[] UnpackLittleUint32(int value, ref byte[] buffer)
    {
        if (buffer == null || buffer.Length < 4) buffer = new byte[4];
        uint v = unchecked((uint)value);
        buffer[0] = (byte)(v & 0xFF);
        buffer[1] = (byte)((v >> 8) & 0xFF);
        buffer[2] = (byte)((v >> 16) & 0xFF);
        buffer[3] = (byte)(v >> 24);
        return buffer;
    }
}
