using System.Numerics;

namespace Pushfall.Tests.Audio;

/// <summary>Spectra of rendered sound, for measuring pitch and where a sound's energy lies.</summary>
public static class FrequencyAnalysis
{
    /// <summary>
    /// The frequency of the strongest partial: a Hann-windowed FFT, zero-padded to a fine grid, with the peak placed
    /// between bins by a parabola through the log magnitudes.
    /// </summary>
    public static double StrongestHz(float[] samples, int rate)
    {
        var size = 1 << 18;
        while (size < samples.Length * 2)
            size <<= 1;
        var bins = new Complex[size];
        for (var i = 0; i < samples.Length; i++)
            bins[i] = samples[i] * Hann(i, samples.Length);
        Fft(bins);
        var best = 1;
        for (var k = 2; k < size / 2 - 1; k++)
        {
            if (bins[k].Magnitude > bins[best].Magnitude)
                best = k;
        }
        double a = Math.Log(bins[best - 1].Magnitude), b = Math.Log(bins[best].Magnitude), c = Math.Log(bins[best + 1].Magnitude);
        var offset = 0.5 * (a - c) / (a - 2 * b + c);
        return (best + offset) * rate / size;
    }

    /// <summary>The share of the energy above <paramref name="hz"/>, from a Hann-windowed spectrum averaged over blocks.</summary>
    public static double ShareAbove(float[] samples, int rate, double hz, int blockSize = 4096)
    {
        var power = new double[blockSize / 2];
        var block = new Complex[blockSize];
        for (var start = 0; start + blockSize <= samples.Length; start += blockSize / 2)
        {
            for (var i = 0; i < blockSize; i++)
                block[i] = samples[start + i] * Hann(i, blockSize);
            Fft(block);
            for (var k = 0; k < power.Length; k++)
                power[k] += block[k].Magnitude * block[k].Magnitude;
        }
        double above = 0, total = 0;
        for (var k = 1; k < power.Length; k++)
        {
            total += power[k];
            if (k * (double)rate / blockSize > hz)
                above += power[k];
        }
        return above / total;
    }

    private static double Hann(int i, int n) => 0.5 - 0.5 * Math.Cos(2 * Math.PI * i / (n - 1));

    // In place, radix 2; the length is a power of two.
    private static void Fft(Complex[] x)
    {
        var n = x.Length;
        for (int i = 1, j = 0; i < n; i++)
        {
            var bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1)
                j ^= bit;
            j ^= bit;
            if (i < j)
                (x[i], x[j]) = (x[j], x[i]);
        }
        for (var length = 2; length <= n; length <<= 1)
        {
            var w = Complex.FromPolarCoordinates(1, -2 * Math.PI / length);
            for (var i = 0; i < n; i += length)
            {
                var turn = Complex.One;
                for (var k = 0; k < length / 2; k++)
                {
                    var even = x[i + k];
                    var odd = x[i + k + length / 2] * turn;
                    x[i + k] = even + odd;
                    x[i + k + length / 2] = even - odd;
                    turn *= w;
                }
            }
        }
    }
}
