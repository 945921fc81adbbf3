/*
 * Checks the star rating of a finished run against a table of outcomes. The one test builds a
 * RunOutcome from a row and compares both the star count and the explanation, so the number and
 * the text can't drift apart.
 */
using Velmora.level;

namespace Velmora.Tests.Run;

public class StarRuleTests
{
    /// <summary>The stars of every kind of finish, and what the complete screen says about it.</summary>
    [Theory]
    //          hits over  stops assists  stars  why
    [InlineData(0, false, 0, false, 3, "")]
    [InlineData(1, false, 0, false, 2, "1 hit")]
    [InlineData(2, false, 0, false, 1, "2 hits")]
    [InlineData(0, true, 0, false, 2, "over par")]
    [InlineData(1, true, 0, false, 1, "1 hit · over par")]
    [InlineData(2, true, 0, false, 1, "2 hits · over par")]             // never below one
    [InlineData(0, false, 1, false, 2, "a bus stop missed")]
    [InlineData(0, false, 3, false, 1, "3 bus stops missed")]
    [InlineData(0, false, 0, true, 2, "driving assists on (2 stars at most)")]
    [InlineData(1, false, 0, true, 2, "1 hit · driving assists on (2 stars at most)")]
    [InlineData(1, true, 1, true, 1, "1 hit · over par · a bus stop missed · driving assists on (2 stars at most)")]
    public void A_finish_earns_three_stars_less_one_for_each_hit_over_par_and_missed_stop(int hits, bool overPar, int stops, bool assists, int stars, string why)
    {
        var run = new RunOutcome(hits, overPar, stops, assists);
        // Assists cap the total at two rather than take a star off: one hit gives 3 - 1 = 2 with
        // or without them.
        Assert.Equal(stars, StarRule.Stars(run));
        Assert.Equal(why, StarRule.Why(run));
    }
}
