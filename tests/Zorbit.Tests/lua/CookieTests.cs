/*
 * Pins down the contract of the static Cookie store: how a missing key differs from a stored null,
 * when listeners run, and what Define may replace. Errors are compared by exact message text, so
 * rewording one in the store breaks these tests.
 */
using ZorbitSuite;

namespace Zorbit.Tests.Lua;

/// <summary>The cookie store: reads, writes through setters, listeners and the errors it raises. Keys are unique per test, as the store lives for the process.</summary>
public sealed class CookieTests : ShellTest
{
    /// <summary>
    /// The test runner creates a new instance per test, so this gives each test its own key.
    /// </summary>
    readonly string _key = "k" + Guid.NewGuid().ToString("N");

    [Fact]
    public void A_missing_key_warns_and_gives_nothing_and_a_fallback_is_returned_but_not_stored()
    {
        Assert.Null(Cookie.Get(_key));
        Assert.Equal([$"not find key {_key}"], Warnings);

        Assert.Equal("fallback", Cookie.Get(_key, () => "fallback"));
        // Still null after the fallback was used, which shows that the fallback was not written to
        // the store.
        Assert.Null(Cookie.Get(_key));
    }

    [Fact]
    public void A_write_is_stored_before_the_listeners_run_in_the_order_they_were_added()
    {
        var heard = new List<string>();
        // Each listener reads the key back, so "first 1" proves the value was stored before the
        // call.
        Cookie.AddSetListener(_key, () => heard.Add("first " + Cookie.Get(_key)));
        Cookie.AddSetListener(_key, () => heard.Add("second " + Cookie.Get(_key)));

        Cookie.Set(_key, 1);

        Assert.Equal(1, Cookie.Get(_key));
        Assert.Equal(["first 1", "second 1"], heard);
        Assert.Equal("1", Cookie.Get(_key, () => "unused")?.ToString());
    }

    [Fact]
    public void Storing_nothing_creates_an_entry()
    {
        Cookie.Set(_key, null);
        Assert.Null(Cookie.Get(_key));
        // A stored null counts as present: the fallback is not used and no warning is logged.
        Assert.Null(Cookie.Get(_key, () => "fallback"));
        Assert.Empty(Warnings);
    }

    [Fact]
    public void A_custom_setter_decides_where_the_value_goes_and_a_custom_getter_shapes_reads()
    {
        object? seen = null;
        Cookie.Define(_key, null, (key, value) => seen = (key, value));
        Cookie.Set(_key, 5);
        // The cast makes both sides a pair of string and object; a pair of string and int would
        // not be equal.
        Assert.Equal((_key, (object?)5), seen);
        // The custom setter kept the value to itself, so the key is still missing and this read
        // gives the one warning.
        Assert.Null(Cookie.Get(_key));
        Assert.Single(Warnings);

        string other = _key + "-doubled";
        Cookie.Define(other, value => (int)value! * 2, null);
        Cookie.Set(other, 21);
        // The raw 21 is stored and the getter doubles it on reading.
        Assert.Equal(42, Cookie.Get(other));
    }

    [Fact]
    public void A_key_is_defined_once_even_without_a_getter()
    {
        Cookie.Define(_key, null, null);
        var error = Assert.Throws<InvalidOperationException>(() => Cookie.Define(_key, v => v, null));
        Assert.Equal("Duplicated getter of : " + _key, error.Message);
    }

    [Fact]
    public void Listeners_are_unique_per_key_and_removing_an_unknown_one_fails()
    {
        CookieSetListener listener = () => { };
        Cookie.AddSetListener(_key, listener);
        Assert.Equal("Duplicated set listner", Assert.Throws<InvalidOperationException>(() => Cookie.AddSetListener(_key, listener)).Message);
        Assert.Equal("CookieSetListener cannot be null!", Assert.Throws<NullReferenceException>(() => Cookie.AddSetListener(_key, null!)).Message);

        Cookie.RemoveSetListner(_key, listener);
        Assert.Equal("Not exist listener", Assert.Throws<InvalidOperationException>(() => Cookie.RemoveSetListner(_key, listener)).Message);

        string never = _key + "-never";
        Assert.Equal("Not exist listener", Assert.Throws<InvalidOperationException>(() => Cookie.RemoveSetListner(never, listener)).Message);
        // A failed removal leaves the key usable.
        Cookie.Set(never, 1);
    }

    [Fact]
    public void A_listener_may_remove_itself_while_being_told()
    {
        int calls = 0;
        CookieSetListener? self = null;
        // The lambda needs the variable declared beforehand to name itself. Removing it mid-call
        // must not disturb the running notification, and the second Set no longer reaches it.
        self = () => { calls++; Cookie.RemoveSetListner(_key, self!); };
        Cookie.AddSetListener(_key, self);
        Cookie.Set(_key, 1);
        Cookie.Set(_key, 2);
        Assert.Equal(1, calls);
    }
}
