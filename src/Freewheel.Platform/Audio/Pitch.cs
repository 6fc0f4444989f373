namespace Freewheel.Platform.Audio;

/// <summary>Note frequencies for generated music.</summary>
public static class Pitch
{
    /// <summary>Frequency in Hz of a MIDI note number (69 = A4 = 440 Hz).</summary>
    public static float Midi(int note) => 440f * MathF.Pow(2f, (note - 69) / 12f);

    /// <summary>Frequency of a note written like "C4", "F#3" or "Bb5".</summary>
    public static float Note(string name)
    {
        if (string.IsNullOrWhiteSpace(name) || name.Length < 2) throw new ArgumentException($"\"{name}\" is not a note");
        int semitone = char.ToUpperInvariant(name[0]) switch
        {
            'C' => 0, 'D' => 2, 'E' => 4, 'F' => 5, 'G' => 7, 'A' => 9, 'B' => 11,
            _ => throw new ArgumentException($"\"{name}\" is not a note"),
        };
        int i = 1;
        if (name[i] == '#') { semitone++; i++; }
        else if (name[i] == 'b') { semitone--; i++; }
        if (!int.TryParse(name.AsSpan(i), out int octave)) throw new ArgumentException($"\"{name}\" is not a note");
        return Midi((octave + 1) * 12 + semitone);
    }
}
