namespace Zorbit;

/// <summary>A test on one element: true keeps it.</summary>
public delegate bool ZFilterAction<in T>(T item);

/// <summary>A test on one key and its value: true keeps the pair.</summary>
public delegate bool ZFilterAction<in T, in K>(T key, K value);
