using System;

namespace Nestwell.Game
{
    /// <summary>
    /// Kinds of effect that are levelled together: each family has one loudness, so a sand wipe
    /// and a bottle clink, or two buttons, sound equally loud however they were made.
    /// </summary>
    public enum Family
    {
        /// <summary>Clicks, pops, landings: the small constant ones.</summary>
        Tap,
        /// <summary>Tuned bells: match chimes, collections, praise, small rewards.</summary>
        Chime,
        /// <summary>Air moving: line clears, swishes, rises.</summary>
        Whoosh,
        /// <summary>Blasts: area clears and their combinations, the hammer.</summary>
        Boom,
        /// <summary>A blocker or obstacle on the board takes a hit.</summary>
        BlockerHit,
        /// <summary>Little tunes of the screens: win, lose, unlocks, rewards.</summary>
        Fanfare,
    }
}

namespace Nestwell.Game
{
    /// <summary>
    /// The loudness each family is made at (LUFS over its loudest 400 ms, measured on the clip
    /// before the bus), and the peak no clip may pass. The in-play families sit together, with
    /// the booms a little above and the screen fanfares at the top; the tunes sit about 10 dB
    /// under the in-play effects so every board event is heard over them.
    /// </summary>
    public static class SoundLevels
    {
        public static double TargetOf(Family f)
        {
            switch (f)
            {
                case Family.Tap: return -20;
                case Family.Chime: return -18;
                case Family.Whoosh: return -19;
                case Family.Boom: return -15;
                case Family.BlockerHit: return -19;
                case Family.Fanfare: return -17;
                default: throw new ArgumentOutOfRangeException(nameof(f));
            }
        }

        /// <summary>The families heard while a level is played (the tune must sit under them).</summary>
        public static readonly Family[] InPlay = { Family.Tap, Family.Chime, Family.Whoosh, Family.Boom, Family.BlockerHit };

        /// <summary>Mean loudness of the music loops (LUFS over the whole loop).</summary>
        public const double MusicTarget = -28.5;

        /// <summary>No clip's sample may pass this (dBFS): room for the 16-bit rounding and resampling.</summary>
        public const double PeakCeilingDb = -1;
    }
}
