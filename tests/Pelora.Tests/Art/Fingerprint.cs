/*
 * Reduces a sound to 64 numbers so that tests can compare two sounds by ear-like features instead
 * of sample by sample. Of and BandEnergy cut the samples into blocks, Power windows and transforms
 * each block, and the bins are summed into bands. Of scales its result to length 1, which lets
 * Similarity be a plain dot product.
 */
using System.Numerics;

namespace Pelora.Tests.Art;

/// <summary>A coarse picture of a sound: loudness in log-spaced bands, in each quarter of its length.</summary>
internal static class Fingerprint
{
    /// <summary>
    /// Size must stay a power of two, because Fft halves its way through the array.
    /// </summary>
    private const int Segments = 4, Bands = 16, Size = 8192;
    private const double LowHz = 80, HighHz = 12000;

    public static double[] Of(float[] samples, int rate)
    {
        var print = new double[Segments * Bands];
        for (int seg = 0; seg < Segments; seg++)
        {
            // Integer bounds that meet without gap or overlap: 10 samples split at 0, 2, 5, 7 and
            // 10.
            int from = samples.Length * seg / Segments, to = samples.Length * (seg + 1) / Segments;
            for (int start = from; start < to; start += Size)
            {
                var power = Power(samples, start, Math.Min(Size, to - start));
                for (int k = 1; k < Size / 2; k++)
                {
                    double hz = k * (double)rate / Size;
                    if (hz < LowHz || hz >= HighHz) continue;
                    // Each band reaches about 1.37 times higher than the last; 1000 Hz falls in
                    // band 8. The frequency check above keeps the index within 0 to 15.
                    int band = (int)(Bands * Math.Log(hz / LowHz) / Math.Log(HighHz / LowHz));
                    print[seg * Bands + band] += power[k];
                }
            }
        }
        double norm = Math.Sqrt(print.Sum(p => p));
        // Silence has norm 0 and gives all zeros, so its similarity to anything is 0.
        return print.Select(p => norm > 0 ? Math.Sqrt(p) / norm : 0).ToArray();
    }

    /// <summary>1 for the same picture, 0 for nothing in common.</summary>
    public static double Similarity(double[] a, double[] b) => a.Zip(b, (x, y) => x * y).Sum();

    /// <summary>Energy in a frequency range over the whole span, via the same transform.</summary>
    public static double BandEnergy(float[] samples, int rate, int from, int length, double lowHz, double highHz)
    {
        double sum = 0;
        for (int start = from; start < from + length; start += Size)
        {
            var power = Power(samples, start, Math.Min(Size, from + length - start));
            for (int k = 1; k < Size / 2; k++)
            {
                double hz = k * (double)rate / Size;
                if (hz >= lowHz && hz < highHz) sum += power[k];
            }
        }
        return sum;
    }

    /// <summary>
    /// Fades the block in and out to limit leakage between bins; a short block is padded with zeros
    /// up to Size.
    /// </summary>
    private static double[] Power(float[] samples, int start, int count)
    {
        var x = new Complex[Size];
        for (int i = 0; i < count; i++)
            x[i] = samples[start + i] * (0.5 - 0.5 * Math.Cos(2 * Math.PI * i / Math.Max(1, count - 1)));
        Fft(x);
        return x.Select(c => c.Magnitude * c.Magnitude).ToArray();
    }

    private static void Fft(Complex[] a)
    {
        int n = a.Length;
        // Puts the elements in bit-reversed order, swapping each pair once; with 8 elements, 1
        // trades places with 4.
        for (int i = 1, j = 0; i < n; i++)
        {
            int bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1) j ^= bit;
            j ^= bit;
            if (i < j) (a[i], a[j]) = (a[j], a[i]);
        }
        for (int len = 2; len <= n; len <<= 1)
        {
            var w = Complex.FromPolarCoordinates(1, -2 * Math.PI / len);
            for (int i = 0; i < n; i += len)
            {
                Complex z = 1;
                for (int k = 0; k < len / 2; k++, z *= w)
                {
                    var u = a[i + k];
                    var v = a[i + k + len / 2] * z;
                    a[i + k] = u + v;
                    a[i + k + len / 2] = u - v;
                }
            }
        }
    }
}
