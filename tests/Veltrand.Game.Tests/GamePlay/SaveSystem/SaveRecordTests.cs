/*
 * Pins down how SaveRecord turns an object's fields into JSON text and applies such text to an
 * existing object. Sample holds one field for each supported form, along with fields that must be
 * left out, and its counters show that the callbacks ran. Write is compared with a literal string,
 * so the order of Sample's fields is part of the expectation. Apply is tested on full, partial,
 * unknown and ill-fitting records, and it changes the given target instead of returning a new one.
 */
using Veltrand.Core.Data;
using Veltrand.Core.Services;
using Veltrand.GamePlay.SaveSystem;

namespace Veltrand.Game.Tests.GamePlay.SaveSystem;

public sealed class SaveRecordTests
{
    public sealed class Sample : IStoredCallbacks
    {
        /// <summary>
        /// A private field is stored when it carries this attribute, while public fields are stored
        /// without one.
        /// </summary>
        [Stored]
        private int _hidden = 7;

        public double Number = 1.5;
        public float Single = 0.25f;
        public string Text = "default";
        public Mode Kind = Mode.B;
        public DataId<Veltrand.GamePlay.Data.So.PropData> Ref;
        public MetaTime When;
        public Nested Inner = new();
        public List<Nested> Items = [];
        public int[] Counts = [];

        [NotStored]
        public int Skipped = 3;

        /// <summary>
        /// Neither the delegate nor the dictionary appears in the written text, although both are
        /// public and unmarked.
        /// </summary>
        public Action? Callback;
        public Dictionary<string, int> Map = [];

        /// <summary>
        /// Private and unmarked, so it is neither written nor read: a record naming it with 99
        /// leaves the 9 that a test has set.
        /// </summary>
        private int _private = 5;

        public int Hidden => _hidden;

        public int Private => _private;

        public int BeforeWrites { get; private set; }

        public int AfterReads { get; private set; }

        public void SetHidden(int value) => _hidden = value;

        public void SetPrivate(int value) => _private = value;

        public void OnBeforeWrite() => BeforeWrites++;

        public void OnAfterRead() => AfterReads++;
    }

    public sealed class Nested
    {
        public int A = 1;
        public int B = 2;
    }

    public enum Mode
    {
        A = 0,
        B = 1,
        /// <summary>
        /// The gap after 1 makes a stored 5 tell the enum's value apart from its position, which
        /// would be 2.
        /// </summary>
        C = 5,
    }

    [Fact]
    public void Stored_fields_are_written_in_declaration_order_with_their_own_forms()
    {
        // Each of the four parts becomes eight hex digits, so 1, 2, 3 and 0xabcdef01 give
        // 000000010000000200000003abcdef01.
        var id = new Id128(1, 2, 3, 0xabcdef01);
        var sample = new Sample { Ref = new DataId<Veltrand.GamePlay.Data.So.PropData>("coin", id), When = new MetaTime(42) };

        var text = SaveRecord.Write(sample);

        Assert.Equal(
            "{\"_hidden\":7,\"Number\":1.5,\"Single\":0.25,\"Text\":\"default\",\"Kind\":1," +
            "\"Ref\":{\"_guid\":\"000000010000000200000003abcdef01\",\"_guid2\":\"000000010000000200000003abcdef01\",\"_id\":\"coin\"}," +
            "\"When\":{\"_time\":42},\"Inner\":{\"A\":1,\"B\":2},\"Items\":[],\"Counts\":[]}",
            text);
        Assert.Equal(1, sample.BeforeWrites);
    }

    [Theory]
    [InlineData(0.1)]
    [InlineData(1e-300)]
    [InlineData(double.Epsilon)]
    [InlineData(-123456789.123456789)]
    [InlineData(1.0 / 3.0)]
    [InlineData(3.4e38)]
    public void Doubles_and_floats_read_back_bit_exact(double value)
    {
        // The cast gives the float its own edge cases: 1e-300 and double.Epsilon become 0, while
        // 3.4e38 still fits just below the float maximum. Comparing bits rather than values rules
        // out any tolerance.
        var written = new Sample { Number = value, Single = (float)value };

        var read = new Sample();
        SaveRecord.Apply(SaveRecord.Write(written), read);

        Assert.Equal(BitConverter.DoubleToInt64Bits(value), BitConverter.DoubleToInt64Bits(read.Number));
        Assert.Equal(BitConverter.SingleToInt32Bits((float)value), BitConverter.SingleToInt32Bits(read.Single));
    }

    [Fact]
    public void Applying_overwrites_what_the_record_holds_keeps_the_rest_and_ignores_unknown_names()
    {
        var target = new Sample { Text = "kept" };
        target.SetPrivate(9);

        // Inner is updated in place, so its A stays 1, while the list gets a new element whose
        // missing B takes the default 2.
        SaveRecord.Apply("{\"_hidden\":11,\"Inner\":{\"B\":20},\"Unknown\":[1,2],\"_private\":99,\"Items\":[{\"A\":5}],\"Kind\":5}", target);

        Assert.Equal(11, target.Hidden);
        Assert.Equal("kept", target.Text);
        Assert.Equal(1, target.Inner.A);
        Assert.Equal(20, target.Inner.B);
        Assert.Equal(9, target.Private);
        Assert.Equal(5, Assert.Single(target.Items).A);
        Assert.Equal(2, target.Items[0].B);
        Assert.Equal(Mode.C, target.Kind);
        Assert.Equal(1, target.AfterReads);

        SaveRecord.Apply(string.Empty, target);
        Assert.Equal(11, target.Hidden);
    }

    /// <summary>
    /// The third form has no name, so the id completes but the name stays empty. The last is the
    /// single "name: id" string used in design data.
    /// </summary>
    public static TheoryData<string, string> DataIdForms => new()
    {
        { "{\"_guid\":\"000000010000000200000003abcdef01\",\"_guid2\":\"000000010000000200000003abcdef01\",\"_id\":\"coin\"}", "coin" },
        { "{\"_guid\":\"000000010000000200000003abcdef01\",\"_id\":\"coin\"}", "coin" },
        { "{\"_guid2\":\"000000010000000200000003abcdef01\"}", "" },
        { "\"coin: 000000010000000200000003abcdef01\"", "coin" },
    };

    [Theory]
    [MemberData(nameof(DataIdForms))]
    public void A_data_id_completes_one_stored_id_from_the_other_and_reads_the_design_data_form(string form, string name)
    {
        var target = new Sample();

        SaveRecord.Apply("{\"Ref\":" + form + "}", target);

        Assert.Equal(new Id128(1, 2, 3, 0xabcdef01), target.Ref.Guid);
        Assert.Equal(name, target.Ref.Id);
    }

    [Theory]
    [InlineData("[1]")]
    [InlineData("{\"Number\":\"x\"}")]
    [InlineData("{\"Items\":{}}")]
    public void A_record_that_does_not_fit_fails_naming_the_field(string record)
    {
        // The message is checked for the type name alone, in all three cases.
        var e = Assert.Throws<FormatException>(() => SaveRecord.Apply(record, new Sample()));
        Assert.Contains("Sample", e.Message);
    }
}
