/*
 * Measures how different two colours look to people with normal or limited colour vision. A colour
 * goes from sRGB to linear RGB, through the matrix of the chosen vision, then to CIELAB, where the
 * difference formula compares two such results. The formula can also be called directly with Lab
 * values, which lets it be checked against known pairs. Nothing here changes state; the matrices
 * are read and never written.
 */
using Rondivex.Engine;

namespace Rondivex.Game.Tests.Art;

/// <summary>Kinds of colour vision a palette must serve.</summary>
public enum Vision { Normal, Protanopia, Deuteranopia, Tritanopia }

/// <summary>
/// Dichromat simulation after Machado, Oliveira and Fernandes, "A Physiologically-based Model for Simulation
/// of Color Vision Deficiency" (IEEE TVCG 2009), at severity 1.0, applied to linear RGB; and the CIEDE2000
/// colour difference (Sharma, Wu and Dalal 2005) between CIELAB colours under D65.
/// </summary>
public static class ColourVision
{
    /// <summary>
    /// Nine numbers, row by row. Each row sums to 1 within rounding, so white and greys keep their
    /// colour. Normal has no entry, so looking it up throws.
    /// </summary>
    static readonly Dictionary<Vision, double[]> Matrices = new()
    {
        [Vision.Protanopia] = new[] { 0.152286, 1.052583, -0.204868, 0.114503, 0.786281, 0.099216, -0.003882, -0.048116, 1.051998 },
        [Vision.Deuteranopia] = new[] { 0.367322, 0.860646, -0.227968, 0.280085, 0.672501, 0.047413, -0.011820, 0.042940, 0.968881 },
        [Vision.Tritanopia] = new[] { 1.255528, -0.076749, -0.178779, -0.078411, 0.930809, 0.147602, 0.004733, 0.691367, 0.303900 },
    };

    /// <summary>The matrix of a simulation, row by row, for tools that apply it to pictures.</summary>
    public static IReadOnlyList<double> Matrix(Vision v) => Matrices[v];

    /// <summary>
    /// Undoes the sRGB curve for a channel from 0 to 1, for example 0.5 becomes about 0.214. The
    /// matrices and the XYZ step need linear values.
    /// </summary>
    static double ToLinear(double c) => c <= 0.04045 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);

    /// <summary>The colour as seen with that vision, in linear RGB.</summary>
    public static (double R, double G, double B) SeenLinear(Color c, Vision v)
    {
        double r = ToLinear(c.R), g = ToLinear(c.G), b = ToLinear(c.B);
        if (v == Vision.Normal) return (r, g, b);
        var m = Matrices[v];
        static double Clamp(double x) => Math.Clamp(x, 0, 1);
        // Negative and large coefficients can leave the range: pure green under protanopia gives a
        // red of 1.052583, which is cut to 1.
        return (Clamp(m[0] * r + m[1] * g + m[2] * b), Clamp(m[3] * r + m[4] * g + m[5] * b), Clamp(m[6] * r + m[7] * g + m[8] * b));
    }

    public static (double L, double A, double B) Lab(Color c, Vision v)
    {
        var (r, g, b) = SeenLinear(c, v);
        double x = 0.4124564 * r + 0.3575761 * g + 0.1804375 * b;
        double y = 0.2126729 * r + 0.7151522 * g + 0.0721750 * b;
        double z = 0.0193339 * r + 0.1191920 * g + 0.9503041 * b;
        // Cube root with a straight piece near black, where the root is too steep. The two meet at
        // 216/24389: both give 24/116, about 0.207.
        static double F(double t) => t > 216.0 / 24389 ? Math.Cbrt(t) : (24389.0 / 27 * t + 16) / 116;
        // Dividing by the white point makes white (1, 1, 1), hence L = 100 and a = b = 0; y needs
        // no division because its white is 1.
        double fx = F(x / 0.95047), fy = F(y), fz = F(z / 1.08883);
        return (116 * fy - 16, 500 * (fx - fy), 200 * (fy - fz));
    }

    public static double Difference(Color a, Color b, Vision v) => Ciede2000(Lab(a, v), Lab(b, v));

    public static double Ciede2000((double L, double A, double B) x, (double L, double A, double B) y)
    {
        static double Deg(double r) => r * 180 / Math.PI;
        static double Rad(double d) => d * Math.PI / 180;
        double c1 = Math.Sqrt(x.A * x.A + x.B * x.B), c2 = Math.Sqrt(y.A * y.A + y.B * y.B);
        double cMean7 = Math.Pow((c1 + c2) / 2, 7);
        // Near 0.5 for greyish colours and near 0 for strong ones, so the a axis is stretched
        // mainly close to grey.
        double g = 0.5 * (1 - Math.Sqrt(cMean7 / (cMean7 + Math.Pow(25, 7))));
        double a1 = (1 + g) * x.A, a2 = (1 + g) * y.A;
        double c1p = Math.Sqrt(a1 * a1 + x.B * x.B), c2p = Math.Sqrt(a2 * a2 + y.B * y.B);
        // Shifts the angle into 0 to 360, so -90 becomes 270. A grey has no hue and gets 0.
        double h1 = c1p == 0 ? 0 : (Deg(Math.Atan2(x.B, a1)) + 360) % 360;
        double h2 = c2p == 0 ? 0 : (Deg(Math.Atan2(y.B, a2)) + 360) % 360;
        double dL = y.L - x.L, dC = c2p - c1p;
        double dh = 0;
        if (c1p * c2p != 0)
        {
            // Takes the short way round the circle: from 350 to 10 the raw -340 becomes 20.
            dh = h2 - h1;
            if (dh > 180) dh -= 360;
            else if (dh < -180) dh += 360;
        }
        double dH = 2 * Math.Sqrt(c1p * c2p) * Math.Sin(Rad(dh / 2));
        double lMean = (x.L + y.L) / 2, cpMean = (c1p + c2p) / 2;
        // With a grey the sum is simply the other colour's hue. Otherwise the mean lies on the
        // shorter arc: 350 and 10 give 0, while 10 and 300 give 335.
        double hMean = c1p * c2p == 0 ? h1 + h2
            : Math.Abs(h1 - h2) <= 180 ? (h1 + h2) / 2
            : h1 + h2 < 360 ? (h1 + h2 + 360) / 2 : (h1 + h2 - 360) / 2;
        double t = 1 - 0.17 * Math.Cos(Rad(hMean - 30)) + 0.24 * Math.Cos(Rad(2 * hMean))
                 + 0.32 * Math.Cos(Rad(3 * hMean + 6)) - 0.20 * Math.Cos(Rad(4 * hMean - 63));
        // Peaks at a hue of 275, in the blues, and fades quickly on both sides; it drives the
        // rotation term rt, which links chroma and hue differences there.
        double dTheta = 30 * Math.Exp(-Math.Pow((hMean - 275) / 25, 2));
        double cp7 = Math.Pow(cpMean, 7);
        double rc = 2 * Math.Sqrt(cp7 / (cp7 + Math.Pow(25, 7)));
        double l50 = (lMean - 50) * (lMean - 50);
        // Divisors that grow with distance from L = 50 and with chroma, so the same step counts
        // for less in very light, very dark or strong colours.
        double sl = 1 + 0.015 * l50 / Math.Sqrt(20 + l50), sc = 1 + 0.045 * cpMean, sh = 1 + 0.015 * cpMean * t;
        double rt = -Math.Sin(Rad(2 * dTheta)) * rc;
        double kl = dL / sl, kc = dC / sc, kh = dH / sh;
        return Math.Sqrt(kl * kl + kc * kc + kh * kh + rt * kc * kh);
    }
}
