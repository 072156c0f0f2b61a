/*
 * Checks the rules behind the events without driving cars: drift scoring, the end of a pursuit,
 * HUD texts and stored records. The scorer and the pursuit rules keep state between steps, so the
 * tests feed them runs of equal 0.02 s steps and look at the state afterwards. The record tests
 * open a PlayerScene first and then go through EventRecords, which keeps its values in
 * Preferences.
 */
using Game.Tests.Player;
using Vexa;

namespace Game.Tests.Events;

/// <summary>The drift score, the chase's end and the stored records.</summary>
public class EventRulesTests
{
    /// <summary>
    /// The step length for both rule classes; 50 steps make a second.
    /// </summary>
    const float Dt = 0.02f;

    /// <summary>
    /// Feeds equal steps for the given time. The 1e-4 margin keeps rounding in the summed t from
    /// adding a step: 2 s gives 100 steps, and passing Dt gives exactly one.
    /// </summary>
    static void Slide(DriftScorer scorer, float seconds, float angle = 30f, float speed = 15f)
    {
        for (float t = 0f; t < seconds - 1e-4f; t += Dt) scorer.Step(angle, speed, Dt);
    }

    [Fact]
    public void The_drift_score_rises_in_a_slide_by_angle_speed_and_time_and_is_banked_when_it_ends()
    {
        var scorer = new DriftScorer();
        Slide(scorer, 1f, angle: 5f);
        Assert.Equal(0f, scorer.Total);     // under the least slide angle
        Slide(scorer, 2f);
        Assert.True(scorer.Drifting);
        // 30 degrees * 15 m/s * 2 s is 900, and the 90 points banked below make that a tenth of a
        // point each. The tolerance of 0.5 absorbs the summing of 100 steps.
        Assert.Equal(30f * 15f * 2f * DriftScorer.PointsPerDegreeMetre, scorer.Pending, 0.5f);
        Assert.Equal(0f, scorer.Score);
        // A single step without an angle ends the slide, which moves the pending points into the
        // score and raises the multiplier for the next one.
        Slide(scorer, Dt, angle: 0f);
        Assert.Equal(90f, scorer.Score, 0.5f);
        Assert.Equal(1f + DriftScorer.MultiplierStep, scorer.Multiplier);
    }

    [Fact]
    public void Chained_drifts_multiply_and_a_long_straight_ends_the_chain()
    {
        var scorer = new DriftScorer();
        Slide(scorer, 2f);
        // A second of straight driving is shorter than the chain window, so the multiplier earned
        // by the first slide still holds.
        Slide(scorer, 1f, angle: 0f);
        Slide(scorer, 2f, angle: -30f);     // the other way, within the chain window
        Slide(scorer, Dt, angle: 0f);
        // The second slide is worth 90 * 1.5 = 135, which makes 225 in all. The multiplier then
        // goes from 1.5 to 2.
        Assert.Equal(90f + 90f * 1.5f, scorer.Score, 0.5f);
        Assert.Equal(2f, scorer.Multiplier);
        // Just longer than the window, so the chain ends and the multiplier falls back to 1.
        Slide(scorer, DriftScorer.ChainWindow + 0.1f, angle: 0f);
        Assert.Equal(1f, scorer.Multiplier);
    }

    [Fact]
    public void A_hit_loses_the_running_drift_and_the_multiplier_but_keeps_what_was_banked()
    {
        var scorer = new DriftScorer();
        Slide(scorer, 2f);
        Slide(scorer, Dt, angle: 0f);
        // This slide is never ended, so its 30 * 15 * 1.5 * 0.1 = 67.5 points, before the
        // multiplier, are still pending when the hit wipes them out.
        Slide(scorer, 1.5f);
        scorer.Hit();
        Assert.Equal(90f, scorer.Score, 0.5f);
        Assert.Equal(0f, scorer.Pending);
        Assert.Equal(1f, scorer.Multiplier);
        Assert.False(scorer.Drifting);
    }

    /// <summary>
    /// Rows in pairs close in on the time limits: a bust comes between 2.8 and 3.1 s, an escape
    /// between 5.8 and 6.1 s. The other rows hold for 10 s with one condition unmet, so no length
    /// of time makes up for it.
    /// </summary>
    [Theory]
    // speed, nearest chaser, seen, seconds held -> outcome
    [InlineData(0.5f, 8f, true, 3.1f, PursuitOutcome.Busted)]
    [InlineData(0.5f, 8f, true, 2.8f, PursuitOutcome.None)]
    [InlineData(5f, 8f, true, 10f, PursuitOutcome.None)]          // still moving: not caught
    [InlineData(0.5f, 30f, true, 10f, PursuitOutcome.None)]       // stopped, but nobody close
    [InlineData(20f, 130f, false, 6.1f, PursuitOutcome.Escaped)]
    [InlineData(20f, 130f, false, 5.8f, PursuitOutcome.None)]
    [InlineData(20f, 130f, true, 10f, PursuitOutcome.None)]       // far, but in sight
    [InlineData(20f, 90f, false, 10f, PursuitOutcome.None)]       // out of sight, but too close
    public void Busted_and_escaped_come_when_their_condition_has_held_long_enough(float speed, float nearest, bool seen, float seconds, PursuitOutcome outcome)
    {
        var rules = new PursuitRules();
        for (float t = 0f; t < seconds - 1e-4f; t += Dt) rules.Step(Dt, speed, nearest, seen);
        Assert.Equal(outcome, rules.Outcome);
    }

    [Fact]
    public void A_broken_condition_starts_its_timer_again()
    {
        var rules = new PursuitRules();
        // 140 steps are 2.8 s, just short of a bust. Both runs together last 5.6 s, so a timer
        // that only paused during the fast step between them would give Busted.
        for (int i = 0; i < 140; i++) rules.Step(Dt, 0.5f, 8f, true);
        rules.Step(Dt, 6f, 8f, true);
        for (int i = 0; i < 140; i++) rules.Step(Dt, 0.5f, 8f, true);
        Assert.Equal(PursuitOutcome.None, rules.Outcome);
    }

    /// <summary>
    /// The multiplier is passed in tenths, so 15 reads x1.5. 9999 is the last gain with a tabled
    /// text and 12345 lies beyond, where the text must look the same.
    /// </summary>
    [Theory]
    [InlineData(0L, "0", "+0", "x0.0")]
    [InlineData(15L, "15", "+15", "x1.5")]
    [InlineData(9999L, "9999", "+9999", "x999.9")]
    [InlineData(12345L, "12345", "+12345", "x1234.5")]
    public void Scores_gains_and_multipliers_read_the_same_from_the_tables_as_beyond_them(long n, string score, string gain, string multiplier)
    {
        Assert.Equal(score, EventFormat.Score(n));
        Assert.Equal(gain, EventFormat.Gain(n));
        Assert.Equal(multiplier, EventFormat.Multiplier(n));
        // A tabled text is the same string every time: a running HUD makes none.
        if (n < 100) Assert.Same(EventFormat.Multiplier(n), EventFormat.Multiplier(n));
        // Assert.Same compares references, not letters: a text built anew on each call would fail
        // even if it read the same.
        if (n < 10_000) Assert.Same(EventFormat.Gain(n), EventFormat.Gain(n));
    }

    [Fact]
    public void Records_are_stored_first_and_when_beaten_and_survive_a_restart()
    {
        using var scene = new PlayerScene();
        // Lower is better for times and positions, higher for scores, so 210 after 200 is kept and
        // so is 400 after 500.
        Assert.Equal(RecordOutcome.First, EventRecords.SubmitTime(1, 200f));
        Assert.Equal(RecordOutcome.Kept, EventRecords.SubmitTime(1, 210f));
        Assert.Equal(RecordOutcome.Beaten, EventRecords.SubmitTime(1, 190f));
        Assert.Equal(RecordOutcome.First, EventRecords.SubmitScore(2, 500f));
        Assert.Equal(RecordOutcome.Kept, EventRecords.SubmitScore(2, 400f));
        Assert.Equal(RecordOutcome.First, EventRecords.SubmitPosition(1, 3));
        Assert.Equal(RecordOutcome.Kept, EventRecords.SubmitPosition(1, 4));
        Assert.Equal(RecordOutcome.Beaten, EventRecords.SubmitPosition(1, 1));
        // NaN is no time: nothing is stored, and level 4 still has no record after the reload
        // below.
        Assert.Equal(RecordOutcome.None, EventRecords.SubmitTime(4, float.NaN));

        // A restart reads them back from the file.
        Preferences.UseFolder(Preferences.Folder);
        Assert.Equal(190f, EventRecords.BestTime(1));
        Assert.Equal(500f, EventRecords.BestScore(2));
        Assert.Equal(1, EventRecords.BestPosition(1));
        Assert.Null(EventRecords.BestTime(4));
    }

    [Fact]
    public void A_corrupt_record_reads_as_none_and_leaves_the_others()
    {
        using var scene = new PlayerScene();
        EventRecords.SubmitTime(1, 150f);
        // Writes past EventRecords, straight to its keys: a text where a number belongs, and a
        // negative time. Both must read as null.
        Preferences.SetString(EventRecords.ScoreKey(2), "lots");
        Preferences.SetFloat(EventRecords.TimeKey(4), -3f);
        Assert.Null(EventRecords.BestScore(2));
        Assert.Null(EventRecords.BestTime(4));
        Assert.Equal(150f, EventRecords.BestTime(1));
        // The unreadable entry counts as no record, so any valid score is a first one and replaces
        // it.
        Assert.Equal(RecordOutcome.First, EventRecords.SubmitScore(2, 10f));
        Assert.Equal(10f, EventRecords.BestScore(2));
    }

    /// <summary>
    /// The previous record appears only when there was one to beat or keep; with None the line is
    /// empty, so nothing is announced.
    /// </summary>
    [Theory]
    [InlineData(RecordOutcome.First, "", "FIRST RUN: RECORD SET")]
    [InlineData(RecordOutcome.Beaten, "3:25.1", "NEW RECORD! (was 3:25.1)")]
    [InlineData(RecordOutcome.Kept, "3:19.4", "RECORD 3:19.4")]
    [InlineData(RecordOutcome.None, "", "")]
    public void The_record_line_calls_only_a_beaten_record_new(RecordOutcome outcome, string previous, string line)
        => Assert.Equal(line, new EventResult("FINISHED", "", [], outcome) { PreviousRecord = previous }.RecordLine);
}
