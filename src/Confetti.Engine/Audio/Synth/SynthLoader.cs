/*
 * Turns recipe text into a SynthSound with the parser its extension picks; failures come back as
 * false plus an error that starts with the source name, not as exceptions.
 */
namespace Confetti.Engine.Audio.Synth;

/// <summary>Reads sound recipes: ".sfx" for effects, ".score" for music.</summary>
public static class SynthLoader
{
    public static bool TryParse(string text, string extension, string sourceName, out SynthSound? sound, out string? error)
    {
        sound = null;
        error = null;
        string source = string.IsNullOrWhiteSpace(sourceName) ? "sound" : sourceName;
        try
        {
            if (text is null)
            {
                error = $"{source}: no text";
                return false;
            }
            // " .SFX" and "sfx" both become "sfx"; a null extension becomes "" and ends in the
            // unknown-type error.
            string ext = (extension ?? "").Trim().TrimStart('.').ToLowerInvariant();
            sound = ext switch
            {
                "sfx" => EffectParser.Parse(text),
                "score" => ScoreParser.Parse(text),
                _ => throw new RecipeException(0, $"unknown sound type '{extension}' (expected .sfx or .score)"),
            };
            return true;
        }
        catch (RecipeException e)
        {
            error = e.Line > 0 ? $"{source} line {e.Line}: {e.Message}" : $"{source}: {e.Message}";
        }
        catch (Exception e)
        {
            // Catches whatever else a parser throws, so callers need no try block.
            error = $"{source}: could not read the recipe ({e.Message})";
        }
        sound = null;
        return false;
    }
}
