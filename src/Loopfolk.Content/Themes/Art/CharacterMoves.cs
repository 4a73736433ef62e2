namespace Loopfolk.Content.Themes.Art;

/// <summary>
/// The dances and idles as periodic functions of the phase p in [0, 1): every term is a whole number of
/// cycles of p, so the pose at p = 1 equals the pose at p = 0 and the loop point never pops.
/// </summary>
internal static class CharacterMoves
{
    private static float S(float p, float cycles, float shift = 0f) => MathF.Sin(MathF.Tau * (cycles * p + shift));

    /// <summary>A sharp periodic hit: 0 most of the cycle, 1 at the strike.</summary>
    private static float Hit(float p, float cycles, float shift = 0f)
    {
        float s = MathF.Max(0f, S(p, cycles, shift));
        return s * s * s;
    }

    public static DancePose Dance(PropKind prop, SoundGroup group, int soundId, float p)
    {
        var q = new DancePose
        {
            HipY = -10f * Hit(p, 4, 0.25f) - 4f,
            BodyStretch = 0.03f * S(p, 4, 0.25f),
            HeadTurn = 4f * S(p, 2),
        };
        switch (soundId)
        {
            case 0: // snare drummer: alternating stick strikes on the beat
                q.ArmL = 22 + 14 * S(p, 4); q.ForeL = 52 - 30 * Hit(p, 4);
                q.ArmR = 22 - 14 * S(p, 4); q.ForeR = 52 - 30 * Hit(p, 4, 0.5f);
                q.HeadTurn = 6 * S(p, 4);
                break;
            case 1: // beatboxer: mic at the mouth, mouth pops on eighths, free hand pumps
                q.ArmR = 150; q.ForeR = -105; q.HandR = -10;
                q.ArmL = 30 - 40 * Hit(p, 4); q.ForeL = 40;
                q.MouthOpen = S(p, 8) > 0;
                break;
            case 2: // bongos: quick alternating slaps
                q.ArmL = 24 + 8 * S(p, 8); q.ForeL = 44 - 20 * Hit(p, 8);
                q.ArmR = 24 - 8 * S(p, 8); q.ForeR = 44 - 20 * Hit(p, 8, 0.5f);
                break;
            case 3: // DJ: one hand scratches, the other holds the headphones
                q.ArmR = 22; q.ForeR = 40 + 22 * S(p, 8); q.HandR = 15 * S(p, 8);
                q.ArmL = 150; q.ForeL = -70;
                q.HeadTurn = 8 * S(p, 4);
                break;
            case 4: // shaker: both arms shake on sixteenths
                q.ArmR = -26 + 10 * S(p, 16); q.ForeR = 70;
                q.ArmL = -22 + 10 * S(p, 16, 0.5f); q.ForeL = 60;
                break;
            case 5: // megaphone siren: horn at the mouth, body swings like a siren
                q.ArmR = 145; q.ForeR = -95;
                q.ArmL = -18 + 14 * S(p, 2); q.ForeL = 50;
                q.BodyTurn = 6 * S(p, 1); q.MouthOpen = true;
                break;
            case 6: // triangle: held high on the left, struck from the right
                q.ArmR = -20; q.ForeR = 70;
                q.ArmL = 10 + 10 * Hit(p, 4); q.ForeL = 70 - 25 * Hit(p, 4);
                break;
            case 7: // knob twister: hands twist knobs, head nods hard
                q.ArmL = 20; q.ForeL = 40; q.HandL = 30 * S(p, 2);
                q.ArmR = 20; q.ForeR = 40; q.HandR = 30 * S(p, 2, 0.5f);
                q.HeadTurn = 10 * S(p, 4); q.HeadY = -4 * Hit(p, 4);
                break;
            case 8: // whistle: whistle at the mouth, the free arm waves overhead
                q.ArmR = 145; q.ForeR = -100;
                q.ArmL = -163 + 5 * S(p, 4); q.ForeL = -34 + 14 * S(p, 4);
                q.MouthOpen = S(p, 4) > 0.3f;
                break;
            case 9: // clapper: hands meet in front on every beat
                q.ArmL = 30 + 18 * Hit(p, 4); q.ForeL = 50 + 20 * Hit(p, 4);
                q.ArmR = 30 + 18 * Hit(p, 4); q.ForeR = 50 + 20 * Hit(p, 4);
                break;
            case 10: // keyboard: hands run along the keys, body sways with them
                q.ArmL = 16 + 10 * S(p, 2); q.ForeL = 30 + 6 * S(p, 8);
                q.ArmR = 16 - 10 * S(p, 2); q.ForeR = 30 + 6 * S(p, 8, 0.25f);
                q.BodyTurn = 4 * S(p, 2); q.HipX = 6 * S(p, 2);
                break;
            case 11: // guitarist: fretting hand up the neck, strumming hand on eighths
                q.ArmR = -30; q.ForeR = 110;
                q.ArmL = 25; q.ForeL = 45 + 20 * S(p, 8);
                q.BodyTurn = 5 * S(p, 2);
                break;
            case 12: // flute: both hands at the mouth, swaying
                q.ArmL = 40; q.ForeL = -130; q.ArmR = 150; q.ForeR = -110;
                q.BodyTurn = 4 * S(p, 1); q.HeadTurn = 4 * S(p, 1);
                q.PropTurn = 6 * S(p, 1);
                break;
            case 13: // xylophone: mallets sweep left and right
                q.ArmL = 18 + 10 * S(p, 2); q.ForeL = 40 - 20 * Hit(p, 8);
                q.ArmR = 18 - 10 * S(p, 2); q.ForeR = 40 - 20 * Hit(p, 8, 0.5f);
                q.BodyTurn = 3 * S(p, 2);
                break;
            case 14: // trumpeter: horn up, leaning back on the long notes
                q.ArmR = 150; q.ForeR = -100; q.ArmL = 120; q.ForeL = -70;
                q.BodyTurn = -3 + 3 * S(p, 1); q.HeadTurn = 3 * S(p, 1);
                break;
            case 15: // singer: mic at the mouth, the free hand reaches out
                q.ArmR = 150; q.ForeR = -105;
                q.ArmL = -16 - 18 * Hit(p, 2); q.ForeL = 45;
                q.MouthOpen = S(p, 4) > -0.3f;
                break;
            case 16: // choir: hands at the chest, long open notes
                q.ArmL = 40; q.ForeL = 95; q.ArmR = 40; q.ForeR = 95;
                q.MouthOpen = S(p, 2) > -0.5f; q.BodyTurn = 3 * S(p, 1);
                break;
            case 17: // opera: arms raised high, lifting further on the high note
                q.ArmL = -160 - 6 * S(p, 1, 0.75f); q.ForeL = -20 + 6 * S(p, 1, 0.75f); q.ArmR = q.ArmL; q.ForeR = q.ForeL;
                q.MouthOpen = true; q.HeadTurn = 0; q.BodyStretch = 0.04f + 0.03f * S(p, 1, 0.75f);
                break;
            case 18: // rapper: mic hand up, the other chops on every beat
                q.ArmR = 150; q.ForeR = -105;
                q.ArmL = -20 + 40 * Hit(p, 4); q.ForeL = 60;
                q.MouthOpen = S(p, 8) > 0; q.HipY = -14f * Hit(p, 4, 0.25f) - 4f;
                break;
            default: // hummer: eyes shut, swaying, lips barely parting
                q.ArmL = 10 + 6 * S(p, 1); q.ForeL = 10; q.ArmR = 10 - 6 * S(p, 1); q.ForeR = 10;
                q.EyesClosed = true; q.MouthOpen = S(p, 2) > 0.6f;
                q.BodyTurn = 3 * S(p, 1); q.HeadTurn = 5 * S(p, 1);
                break;
        }
        if (group == SoundGroup.Voices && soundId != 17) q.LookX = 4 * S(p, 1);
        return q;
    }

    /// <summary>The idle moves: 0 breathes, 1 blinks, 2 looks around, 3 shifts weight, 4 scratches, 5 hops, 6 stretches.</summary>
    public static DancePose Idle(int variant, float p)
    {
        var q = new DancePose { BodyStretch = 0.015f * S(p, 1, 0.75f) + 0.015f };
        switch (variant)
        {
            case 1:
                q.EyesClosed = p is > 0.45f and < 0.55f;
                q.HeadTurn = 2 * S(p, 1);
                break;
            case 2:
                q.LookX = 9 * S(p, 1); q.HeadTurn = 6 * S(p, 1);
                break;
            case 3:
                q.HipX = 8 * S(p, 1); q.BodyTurn = -3 * S(p, 1); q.LegL = 3 * S(p, 1); q.LegR = 3 * S(p, 1);
                break;
            case 4:
                float up = 0.5f - 0.5f * MathF.Cos(MathF.Tau * p);
                q.ArmR = 150 * up; q.ForeR = 10 * up + 10 * S(p, 4) * up; q.HeadTurn = -5 * up; // up across the chest, so the arm never reaches sideways
                break;
            case 5:
                q.HipY = -12 * MathF.Max(0f, S(p, 2)); q.BodyStretch = 0.03f * MathF.Max(0f, -S(p, 2));
                break;
            case 6:
                float s = 0.5f - 0.5f * MathF.Cos(MathF.Tau * p);
                q.ArmL = 165 * s; q.ArmR = 165 * s; q.ForeL = 15 * s; q.ForeR = 15 * s; // raised in front of the body, ending straight up
                q.MouthOpen = s > 0.6f; q.EyesClosed = s > 0.6f; q.BodyStretch = 0.05f * s;
                break;
        }
        return q;
    }
}
