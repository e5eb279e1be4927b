namespace Vek;

// Multicast: combining appends, invoking calls every target in the order added.
// Invariant on purpose: a variant-converted delegate cannot be combined with one of the declared type,
// and the bus matches listeners by their exact delegate type.
public delegate void Callback();
public delegate void Callback<T>(T arg1);
public delegate void Callback<T1, T2>(T1 arg1, T2 arg2);
public delegate void Callback<T1, T2, T3>(T1 arg1, T2 arg2, T3 arg3);
