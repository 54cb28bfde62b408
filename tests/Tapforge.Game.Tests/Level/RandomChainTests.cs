/*
 * Checks how a tagged random object picks one of its chains for a level and hands out values from
 * it. Each test builds a scene through Scene, asks for values by tag, ends the level with Win or
 * Lose, and builds the next scene from fresh objects. Nothing but SettingsStore links one level to
 * the next, so the tests also pin its keys, which are built from the tag and, for a chain, its
 * index. The rest covers spent chains, duplicate or unknown tags and chains without a source,
 * where a call must still end and log the reason.
 */
using Tapforge.Engine.Core;
using Tapforge.Engine.Scene;
using Tapforge.Engine.Storage;
using Tapforge.Game.Level;

namespace Tapforge.Game.Tests.Level;

[Collection("World")]
public sealed class RandomChainTests : LevelFixture
{
    /// <summary>
    /// The iteration is how many levels a chain of the AtFirst or Limited type may be used for; the
    /// tests leave it at 0 for Normal chains.
    /// </summary>
    private static RandomChain Chain(RandomChain.UseType use = RandomChain.UseType.Normal, int iteration = 0, RandomChain.RandomType kind = RandomChain.RandomType.Sequence) =>
        new() { _randomType = kind, useType = use, iteration = iteration };

    /// <summary>A scene's random values: one object per entry, as the scene data sets them up.</summary>
    private DynamicRandom Scene(params RandomObject[] objects)
    {
        // Replaces the world but not the settings, so a second call acts as the next level or as a
        // retry. The objects go into the list before the build ends.
        NewLevel();
        world.BeginBuild();
        var dr = new SceneObject("DynamicRandom").AddComponent<DynamicRandom>();
        dr.s_randomObjects.AddRange(objects);
        world.EndBuild();
        return dr;
    }

    /// <summary>
    /// The details give values from 0 to 99, as the upper bound is left out, and have auto save on.
    /// The chains are copied into a new list, so a test can add to it later.
    /// </summary>
    private static RandomObject Object(string tag, RandomChain.RandomType picker, params RandomChain[] chains) =>
        new(tag, new RandomObject.RandomDetails(0, 100, false, true), picker, new List<RandomChain>(chains));

    /// <summary>Plays <paramref name="levels"/> won levels and gives the chain each one used.</summary>
    private List<int> ChainsOverWonLevels(int levels, Func<RandomObject> make)
    {
        // The objects come from a factory because every level needs new ones; reusing them would
        // carry state in memory and hide what the store holds.
        var used = new List<int>();
        for (var i = 0; i < levels; i++)
        {
            var dr = Scene(make());
            // The value must be asked for before the win: an object that is never asked does not
            // set up its chain and does not move the rotation.
            dr.GetValue("o", true);
            used.Add(dr.RandomObjects[0].currentChainIndex);
            Win();
        }
        return used;
    }

    [Fact]
    public void NextChain_TwoNormalChainsSequencePicker_AlternateLevelByLevel()
    {
        var used = ChainsOverWonLevels(3, () => Object("o", RandomChain.RandomType.Sequence, Chain(), Chain()));

        Assert.Equal(new[] { 0, 1, 0 }, used);
    }

    /// <summary>
    /// The first level is won without asking for a value. No picker key is written, and the next
    /// level that does ask starts at chain 0 and not at chain 1.
    /// </summary>
    [Fact]
    public void SetupChainIndex_LevelThatNeverAsks_LeavesTheRotationWhereItWas()
    {
        var quiet = Scene(Object("o", RandomChain.RandomType.Sequence, Chain(), Chain()));
        Win();

        Assert.False(quiet.RandomObjects[0].isSetuped);
        Assert.False(SettingsStore.HasKey("DyRadSequenceRandomDyRadRandomObjectocurrentChainIndex"));
        var dr = Scene(Object("o", RandomChain.RandomType.Sequence, Chain(), Chain()));
        dr.GetValue("o", true);
        Assert.Equal(0, dr.RandomObjects[0].currentChainIndex);
    }

    /// <summary>
    /// An AtFirst chain holds the rotation until its uses are spent: chain 0 serves levels one and
    /// two, its stored count reaches 2, and chain 1 serves the four levels left.
    /// </summary>
    [Fact]
    public void NextChain_AtFirstChainWithTwoUses_IsUsedTwiceThenSkippedForEver()
    {
        var used = ChainsOverWonLevels(6, () => Object("o", RandomChain.RandomType.Sequence, Chain(RandomChain.UseType.AtFirst, 2), Chain()));

        Assert.Equal(new[] { 0, 0, 1, 1, 1, 1 }, used);
        Assert.Equal(2, SettingsStore.GetInt("DyRadRandomChaino0currentIterate"));
    }

    /// <summary>
    /// Unlike AtFirst, a Limited chain lets the rotation move on after each win. Chain 0 gets
    /// levels one and three, is then spent, and chain 1 is used in every level after that.
    /// </summary>
    [Fact]
    public void NextChain_LimitedChain_MovesOnEachWinAndIsUsedAtMostItsLimit()
    {
        var used = ChainsOverWonLevels(6, () => Object("o", RandomChain.RandomType.Sequence, Chain(RandomChain.UseType.Limited, 2), Chain()));

        Assert.Equal(2, used.Count(c => c == 0));
        Assert.Equal(new[] { 0, 1, 0, 1, 1, 1 }, used);
    }

    /// <summary>
    /// One loss is under the limit, so the retry must get the same chain and the same two values,
    /// although all objects were made anew.
    /// </summary>
    [Fact]
    public void GetValue_LevelLostFewerTimesThanTheLimit_KeepsChainAndValues()
    {
        var dr = Scene(Object("o", RandomChain.RandomType.Sequence, Chain(), Chain()));
        var first = new[] { dr.GetValue("o", true), dr.GetValue("o", true) };
        var chain = dr.RandomObjects[0].currentChainIndex;
        Lose();
        dr = Scene(Object("o", RandomChain.RandomType.Sequence, Chain(), Chain()));
        var again = new[] { dr.GetValue("o", true), dr.GetValue("o", true) };

        Assert.Equal(first, again);
        Assert.Equal(chain, dr.RandomObjects[0].currentChainIndex);
    }

    [Fact]
    public void NextChain_LevelLostTooOften_MovesTheRotationOn()
    {
        var dr = Scene(Object("o", RandomChain.RandomType.Sequence, Chain(), Chain()));
        dr.GetValue("o", true);
        // Three lost tries in all. Each retry asks for a value, as the rotation is only worked out
        // when an object is asked. With two chains, moving on twice would end at 0 again, so the 1
        // below also rules that out.
        for (var i = 0; i < 3; i++)
        {
            Lose();
            dr = Scene(Object("o", RandomChain.RandomType.Sequence, Chain(), Chain()));
            dr.GetValue("o", true);
        }

        Assert.Equal(1, dr.RandomObjects[0].currentChainIndex);
    }

    /// <summary>
    /// The two ranges do not overlap, so the value tells which object answered: a sequence starts
    /// at its minimum, which is 10 for the first and 50 for the second.
    /// </summary>
    [Fact]
    public void GetValue_TwoObjectsWithOneTag_OnlyTheFirstAnswers()
    {
        var first = Object("o", RandomChain.RandomType.Sequence, Chain());
        first.randomDetails = new RandomObject.RandomDetails(10, 20, false, false);
        var second = Object("o", RandomChain.RandomType.Sequence, Chain());
        second.randomDetails = new RandomObject.RandomDetails(50, 60, false, false);
        var dr = Scene(first, second);

        Assert.Equal(10, dr.GetValue("o", true));
        Assert.False(second.isSetuped);
        Assert.IsType<SequenceRandom>(dr.GetIRandom("o"));
    }

    [Fact]
    public void GetValue_UnknownTag_LogsAndGivesNoValue()
    {
        var dr = Scene(Object("o", RandomChain.RandomType.Sequence, Chain()));

        // -1 means "no value"; it lies outside the 0 to 99 the object can give.
        Assert.Equal(-1, dr.GetValue("nope", true));
        Assert.Null(dr.GetIRandom("nope"));
        Assert.True(Logged(LogLevel.Error, t => t == "DynamicRandom : there is no random object with tag 'nope'."));
    }

    [Theory]
    [InlineData(RandomChain.RandomType.Sequence)]
    [InlineData(RandomChain.RandomType.Seed)]
    public void NextChain_NoChainUsable_EndsAndKeepsGivingValues(RandomChain.RandomType picker)
    {
        // Both chains have been used up in earlier levels.
        SettingsStore.SetInt("DyRadRandomChaino0currentIterate", 1);
        SettingsStore.SetInt("DyRadRandomChaino1currentIterate", 1);
        // With a limit of 1 and a stored count of 1, both chains are spent before the first
        // request. The search for a usable chain has to stop, log, and still give a value.
        var dr = Scene(Object("o", picker, Chain(RandomChain.UseType.AtFirst, 1), Chain(RandomChain.UseType.AtFirst, 1)));

        var v = dr.GetValue("o", true);

        Assert.InRange(v, 0, 99);
        Assert.True(Logged(LogLevel.Error, t => t.StartsWith("RandomObject : NextChain : 'o' has no usable chain")));
    }

    [Fact]
    public void NextChain_SeedPickerOnASpentChain_TakesAUsableChainInsteadOfLoopingForEver()
    {
        // Find a stored seed for which the seeded picker lands on chain 0, then spend chain 0.
        var seed = 0;
        // Tries seeds with the same seeded draw over two chains, from a fresh state each time, so
        // the test does not depend on a seed worked out by hand.
        for (; seed < 50; seed++)
        {
            var st = default(RandomState);
            if (Tapforge.Game.Toolkit.MyTools.RandomBySeedExcept(ref st, seed, 0, 2, true, new List<int>(), false, false) == 0) break;
        }
        // The first key is the seed of the chain picker, the second the use count of chain 0. The
        // picker now points at a chain that may not be used, so chain 1 has to be taken by the
        // fallback.
        SettingsStore.SetInt("DyRadSeedRandomSeedDyRadRandomObjectocurrentChainIndex", seed);
        SettingsStore.SetInt("DyRadRandomChaino0currentIterate", 1);
        var dr = Scene(Object("o", RandomChain.RandomType.Seed, Chain(RandomChain.UseType.AtFirst, 1), Chain()));

        dr.GetValue("o", true);

        Assert.Equal(1, dr.RandomObjects[0].currentChainIndex);
        Assert.True(Logged(LogLevel.Error, t => t.StartsWith("RandomObject : NextChain : the chain picker of 'o' reaches no usable chain; chain 1 is taken.")));
    }

    /// <summary>
    /// The unimplemented type is used both for picking the chain and inside chain 0, so both places
    /// must fall back to something that gives values in range.
    /// </summary>
    [Fact]
    public void SetupChainIndex_NorvaPickerAndChain_LogTheFallbackAndPlayOn()
    {
        var dr = Scene(Object("o", RandomChain.RandomType.NorvaRandom, Chain(kind: RandomChain.RandomType.NorvaRandom), Chain()));

        var v = dr.GetValue("o", true);

        Assert.InRange(v, 0, 99);
        Assert.True(Logged(LogLevel.Error, t => t.StartsWith("NorvaRandom is not implemented")));
    }

    [Fact]
    public void GetValue_ChainSetUpWithoutASource_LogsAndGivesNoValue()
    {
        var o = Object("o", RandomChain.RandomType.Sequence);
        var chain = new RandomChain();
        // The chain is initialized by hand and then added, which leaves it without a source of
        // values. The object is asked directly, without a DynamicRandom.
        chain.Initialize(0, o, RandomChain.RandomType.Sequence, RandomChain.UseType.Normal, 0);
        o.randomChains.Add(chain);
        NewLevel();

        Assert.Equal(-1, o.GetValue(true));
        Assert.True(Logged(LogLevel.Error, t => t.StartsWith("RandomObject : chain 0 of 'o' has no random source")));
    }

    [Fact]
    public void SetCurrentChainValue_ChainWithTheSameSourceTag_ReplacesTheCurrentOne()
    {
        var dr = Scene(Object("o", RandomChain.RandomType.Sequence, Chain(), Chain()));
        var o = dr.RandomObjects[0];
        var other = Chain();
        // Index 0 and the same owner give this chain the source tag of the current one, and that
        // match is what lets it take its place.
        other.Initialize(0, o);

        o.SetCurrentChainValue(other);

        Assert.Same(other, o.GetCurrentChain());
    }
}
