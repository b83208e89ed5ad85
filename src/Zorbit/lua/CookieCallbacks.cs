namespace ZorbitSuite;

/// <summary>Turns the value stored under a key into the value a read returns.</summary>
public delegate object? CookieGetter(object? srcValue);

/// <summary>Performs a write of <paramref name="setValue"/> under <paramref name="key"/>; it decides itself where the value goes.</summary>
public delegate void CookieSetter(string key, object? setValue);

/// <summary>Supplies the value of a read when the key holds nothing.</summary>
public delegate object? IfNullGetter();

/// <summary>Told after every write of the key it listens to.</summary>
public delegate void CookieSetListener();
