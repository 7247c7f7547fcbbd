/*
 * Keeps culture-invariant texts of the integers 0 to 9999, each filled on first request, and one
 * name table per enumeration type.
 */
using System.Globalization;

namespace Game.GlobalComponent;

/// <summary>Texts of small numbers and enumeration names, made once: a message posted in play builds no string.</summary>
public static class NumberTexts
{
    const int Cached = 10000;
    static readonly string?[] texts = new string?[Cached];

    public static string Of(int n)
    {
        // 9999 is the last cached number; -1 or 10000 is formatted anew at each call.
        if (n < 0 || n >= Cached) return n.ToString(CultureInfo.InvariantCulture);
        return texts[n] ??= n.ToString(CultureInfo.InvariantCulture);
    }

    public static string NameOf<T>(T value) where T : struct, Enum => Names<T>.Of(value);

    static class Names<T> where T : struct, Enum
    {
        static readonly Dictionary<T, string> names = Build();

        static Dictionary<T, string> Build()
        {
            var d = new Dictionary<T, string>();
            // Assigning by index tolerates two names sharing one value, where Add would throw.
            foreach (var v in Enum.GetValues<T>()) d[v] = v.ToString();
            return d;
        }

        /// <summary>
        /// Undeclared values, such as a cast number, miss the table.
        /// </summary>
        public static string Of(T value) => names.TryGetValue(value, out var s) ? s : value.ToString();
    }
}
