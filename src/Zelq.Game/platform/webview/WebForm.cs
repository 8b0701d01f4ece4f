namespace Zelq.Game.Platform.Webview;

/// <summary>
/// A form of a page shown in the in-app web view: where it is sent, how, and its controls in document
/// order. Submitting sends the named text, password and hidden values and the pressed button's own
/// name and value, URL-encoded, as a browser does.
/// </summary>
public sealed class WebForm
{
    public enum ControlKind
    {
        Text = 0,
        Password = 1,
        Hidden = 2,
        Submit = 3,
        Reset = 4,
        /// <summary>A button that does nothing by itself (it would need scripts).</summary>
        Plain = 5,
    }

    public sealed class Control
    {
        public Control(ControlKind kind, string name, string value, string caption, bool disabled = false)
        {
            Kind = kind;
            Name = name;
            Value = InitialValue = value;
            Caption = caption;
            Disabled = disabled;
        }

        public ControlKind Kind { get; }
        public string Name { get; }
        /// <summary>What the player typed (fields) or what the button sends.</summary>
        public string Value { get; set; }
        public string InitialValue { get; }
        /// <summary>A button's text, or a field's placeholder.</summary>
        public string Caption { get; }
        public bool Disabled { get; }
        /// <summary>A button's own target and method, overriding the form's.</summary>
        public Uri? FormAction { get; init; }
        public string? FormMethod { get; init; }

        public bool IsButton => Kind is ControlKind.Submit or ControlKind.Reset or ControlKind.Plain;
        public bool IsEditable => Kind is ControlKind.Text or ControlKind.Password;
    }

    public WebForm(Uri action, string method)
    {
        Action = action;
        Method = NormalizeMethod(method);
    }

    public Uri Action { get; }
    /// <summary>"GET" or "POST".</summary>
    public string Method { get; }
    public List<Control> Controls { get; } = new();

    /// <summary>The button pressed when the player hits Enter in one of the form's fields.</summary>
    public Control? DefaultButton => Controls.FirstOrDefault(c => c.Kind == ControlKind.Submit && !c.Disabled);

    private static string NormalizeMethod(string? method) =>
        string.Equals(method?.Trim(), "post", StringComparison.OrdinalIgnoreCase) ? "POST" : "GET";

    public static bool IsWebAddress(Uri? address) =>
        address is { IsAbsoluteUri: true } && (address.Scheme == Uri.UriSchemeHttp || address.Scheme == Uri.UriSchemeHttps);

    /// <summary>The name and value pairs a submission with <paramref name="submitter"/> sends, in document order.</summary>
    public List<KeyValuePair<string, string>> DataSet(Control? submitter)
    {
        var data = new List<KeyValuePair<string, string>>();
        foreach (var control in Controls)
        {
            if (control.Disabled || control.Name.Length == 0) continue;
            bool sent = control.Kind switch
            {
                ControlKind.Text or ControlKind.Password or ControlKind.Hidden => true,
                ControlKind.Submit => ReferenceEquals(control, submitter),
                _ => false,
            };
            if (sent) data.Add(new(control.Name, control.Value));
        }
        return data;
    }

    /// <summary>
    /// The request that submits the form, or null when its target is not a web address (such targets
    /// are never followed).
    /// </summary>
    public HttpRequestMessage? BuildRequest(Control? submitter)
    {
        var target = submitter?.FormAction ?? Action;
        if (!IsWebAddress(target)) return null;
        string method = submitter?.FormMethod is { } own ? NormalizeMethod(own) : Method;
        var data = DataSet(submitter);
        var builder = new UriBuilder(target) { Fragment = "" };
        if (method == "GET")
        {
            builder.Query = string.Join("&", data.Select(p => Encode(p.Key) + "=" + Encode(p.Value)));
            return new HttpRequestMessage(HttpMethod.Get, builder.Uri);
        }
        return new HttpRequestMessage(HttpMethod.Post, builder.Uri) { Content = new FormUrlEncodedContent(data) };
    }

    /// <summary>Puts every field back to the value the page gave it.</summary>
    public void Reset()
    {
        foreach (var control in Controls)
            if (control.IsEditable) control.Value = control.InitialValue;
    }

    private static string Encode(string text) => Uri.EscapeDataString(text).Replace("%20", "+");
}
