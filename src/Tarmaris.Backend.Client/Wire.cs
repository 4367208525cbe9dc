using System.Text.Json;
using System.Text.Json.Serialization;

namespace Tarmaris.Backend;

internal static class Wire
{
    /// <summary>
    /// Strict on input: missing members, nulls where a value is required, wrong types and numbers past 32 bits
    /// all fail to read, so a bad request is refused before it reaches the store.
    /// </summary>
    public static readonly JsonSerializerOptions Options = Create();

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, System.Reflection.PropertyInfo[]> Lists = new();

    /// <summary>
    /// The name of a list member of <paramref name="request"/> that holds a null, or null. The reader's null checks
    /// cover members but not the elements of a list, such as {"keys": [null]}.
    /// </summary>
    public static string? NullElementIn(object request)
    {
        var lists = Lists.GetOrAdd(request.GetType(), type => type.GetProperties()
            .Where(p => p.GetIndexParameters().Length == 0 && p.PropertyType != typeof(string)
                && typeof(System.Collections.IEnumerable).IsAssignableFrom(p.PropertyType))
            .ToArray());
        foreach (var list in lists)
        {
            if (list.GetValue(request) is not System.Collections.IEnumerable items) continue;
            foreach (var item in items)
                if (item is null) return JsonNamingPolicy.CamelCase.ConvertName(list.Name);
        }
        return null;
    }

    private static JsonSerializerOptions Create()
    {
        var options = new JsonSerializerOptions(JsonSerializerDefaults.Web)
        {
            PropertyNameCaseInsensitive = false,
            NumberHandling = JsonNumberHandling.Strict,
            RespectNullableAnnotations = true,
            RespectRequiredConstructorParameters = true,
            DictionaryKeyPolicy = null,
            MaxDepth = 16,
        };
        options.Converters.Add(new JsonStringEnumConverter(namingPolicy: null, allowIntegerValues: false));
        options.MakeReadOnly(populateMissingResolver: true);
        return options;
    }
}
