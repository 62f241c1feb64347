/*
 * Tests the SVG reader on files as vector editors write them. In the first theory, an editor's
 * file and a plain one are parsed, drawn and compared byte by byte, so the plain file serves as
 * the definition of what is right. In the second, Parse must throw and Check must report the same
 * problem. The remaining tests look at Check alone: that it goes on past a problem and lists the
 * others too, and that text which is not XML gives a single problem. Doc wraps a body in a root
 * element, and all files are held as strings.
 */
using Platform.Art;
using SkiaSharp;

namespace Platform.Desktop.Tests.Svg;

/// <summary>
/// Small files written the way vector editors write them. Each is either drawn exactly as the same picture
/// written the plain way, or refused with a problem that names its element and attribute; never drawn wrong.
/// </summary>
public sealed class EditorFileTests
{
    /// <summary>
    /// Kept apart from the size so that roots with other units, or with no height, can be built on
    /// it.
    /// </summary>
    private const string Ns = "xmlns=\"http://www.w3.org/2000/svg\"";
    /// <summary>
    /// The default root: one user unit is one pixel, so coordinates in the bodies can be read as
    /// pixels.
    /// </summary>
    private const string Square = $"{Ns} width=\"40\" height=\"40\" viewBox=\"0 0 40 40\"";

    private static string Doc(string body, string root = Square) => $"<svg {root}>{body}</svg>";

    /// <summary>
    /// The caller must dispose the result. The sprite gets a nominal size of 1 by 1; the tests
    /// compare the bounds that come from the document. Throws PictureException on a file that
    /// cannot be drawn.
    /// </summary>
    private static ParsedPicture Parse(string svg) => SvgRaster.Parse(new Sprite("editor-file", new(1, 1), open: TestSvg.Source(svg)));

    /// <summary>
    /// Takes the same text as Parse but returns the problems as a list instead of throwing at one,
    /// so a test can look at all of them.
    /// </summary>
    private static IReadOnlyList<ArtProblem> Check(string svg) => SvgRaster.Check(new MemoryStream(System.Text.Encoding.UTF8.GetBytes(svg)));

    /// <summary>
    /// The prefixed svg:circle is in the SVG namespace and must be drawn, while elements and
    /// attributes in the editor's own namespaces must be passed over without a problem. An XML
    /// declaration has to be the very first thing in a document: the closing quotes set how much
    /// indentation is stripped, so keep them level with the text.
    /// </summary>
    private const string Inkscape = """
        <?xml version="1.0" encoding="UTF-8" standalone="no"?>
        <!-- Created with Inkscape (http://www.inkscape.org/) -->
        <svg width="40" height="40" viewBox="0 0 40 40" version="1.1" id="svg5" inkscape:version="1.2.2" sodipodi:docname="fish.svg"
          xmlns:inkscape="http://www.inkscape.org/namespaces/inkscape" xmlns:sodipodi="http://sodipodi.sourceforge.net/DTD/sodipodi-0.dtd"
          xmlns="http://www.w3.org/2000/svg" xmlns:svg="http://www.w3.org/2000/svg" xmlns:rdf="http://www.w3.org/1999/02/22-rdf-syntax-ns#"
          xmlns:cc="http://creativecommons.org/ns#" xmlns:dc="http://purl.org/dc/elements/1.1/" xml:space="preserve">
          <title>Fish</title>
          <desc>drawn for a test</desc>
          <sodipodi:namedview id="namedview7" pagecolor="#ffffff" inkscape:zoom="4"><inkscape:grid type="xygrid" id="grid1"/></sodipodi:namedview>
          <metadata><rdf:RDF><cc:Work rdf:about=""><dc:title>Fish</dc:title></cc:Work></rdf:RDF></metadata>
          <g inkscape:label="Layer 1" inkscape:groupmode="layer" id="layer1" data-name="Layer 1" aria-hidden="true">
            <rect style="fill:#3aa6ee;fill-opacity:1;stroke:#000000;stroke-width:2;stroke-linejoin:round;-inkscape-stroke:none;font-variation-settings:normal;stop-color:#000000;vector-effect:none;paint-order:normal;mix-blend-mode:normal"
              id="rect1" width="20" height="20" x="10" y="10" sodipodi:nodetypes="cccc"/>
            <svg:circle cx="30" cy="30" r="6" fill="#ffcc00" inkscape:transform-center-x="1"/>
          </g>
        </svg>
        """;

    /// <summary>
    /// The root has no width or height, so the size has to come from the viewBox. Colour and stroke
    /// come from classes in a sheet, and "enable-background" and the miter limit have no effect on
    /// these shapes; the plain version leaves both out.
    /// </summary>
    private const string Illustrator = """
        <?xml version="1.0" encoding="utf-8"?>
        <!-- Generator: Adobe Illustrator 27.0.0, SVG Export Plug-In . SVG Version: 6.00 Build 0)  -->
        <svg version="1.1" id="Layer_1" xmlns="http://www.w3.org/2000/svg" xmlns:xlink="http://www.w3.org/1999/xlink" x="0px" y="0px"
          viewBox="0 0 40 40" style="enable-background:new 0 0 40 40;" xml:space="preserve">
        <style type="text/css">
          .st0{fill:#FF0000;}
          .st1{fill:none;stroke:#0000FF;stroke-width:4;stroke-miterlimit:10;}
        </style>
        <rect x="4" y="4" class="st0" width="16" height="16"/>
        <circle class="st1" cx="28" cy="28" r="8"/>
        </svg>
        """;

    /// <summary>
    /// In the style sheet case the rect inside the "warm" group turns blue, since a rule that
    /// matches it beats the red it would inherit; the circle has no fill rule of its own and
    /// inherits red. In the chain of three, c has its own x1 and spreadMethod, takes x2 = 0.9 and
    /// the transform from b, and the stops from a. A dash offset of 5 starts the line halfway
    /// through a dash: 0 to 5, then 15 to 25 and 35 to 40. An offset of -5 starts it in a gap, so
    /// the first dash runs from 5 to 15.
    /// </summary>
    public static TheoryData<string, string, string> DrawnAsWrittenPlainly => new()
    {
        // what, the editor's file, the same picture written plainly
        {
            "an editor's namespaces, named view, metadata, labels and no-op style properties draw nothing",
            Inkscape,
            Doc("""<rect x="10" y="10" width="20" height="20" fill="#3aa6ee" stroke="#000000" stroke-width="2" stroke-linejoin="round"/><circle cx="30" cy="30" r="6" fill="#ffcc00"/>""")
        },
        {
            "a class style sheet as an illustration program exports it",
            Illustrator,
            Doc("""<rect x="4" y="4" width="16" height="16" fill="#ff0000"/><circle cx="28" cy="28" r="8" fill="none" stroke="#0000ff" stroke-width="4"/>""")
        },
        {
            "a sheet in defs: a class beats a type, an id beats a class, the style attribute beats them all, any rule beats a presentation attribute",
            Doc("""
                <defs><style><![CDATA[ #sun { stroke: #00ff00 } .warm { fill: #ff0000 } rect { fill: #0000ff } * { stroke-width: 4 } /* a note */ ]]></style></defs>
                <rect class="warm" fill="#000000" width="10" height="10"/>
                <rect id="sun" class="warm" style="fill:#ffff00" x="15" width="10" height="10"/>
                <rect x="30" width="10" height="10"/>
                <g class="warm"><rect y="20" width="10" height="10"/><circle cx="20" cy="25" r="5"/></g>
                """),
            Doc("""
                <rect fill="#ff0000" width="10" height="10"/>
                <rect fill="#ffff00" stroke="#00ff00" stroke-width="4" x="15" width="10" height="10"/>
                <rect fill="#0000ff" x="30" width="10" height="10"/>
                <rect fill="#0000ff" y="20" width="10" height="10"/><circle fill="#ff0000" cx="20" cy="25" r="5"/>
                """)
        },
        {
            "a document sized in millimetres",
            Doc("""<circle cx="5" cy="5" r="4"/>""", $"{Ns} width=\"10.583333mm\" height=\"5.2916665mm\" viewBox=\"0 0 10 5\""),
            Doc("""<circle cx="5" cy="5" r="4"/>""", $"{Ns} width=\"40\" height=\"20\" viewBox=\"0 0 10 5\"")
        },
        {
            "a document sized in points and centimetres",
            Doc("""<circle cx="5" cy="5" r="4"/>""", $"{Ns} width=\"30pt\" height=\"1.0583333cm\" viewBox=\"0 0 10 10\""),
            Doc("""<circle cx="5" cy="5" r="4"/>""", $"{Ns} width=\"40\" height=\"40\" viewBox=\"0 0 10 10\"")
        },
        {
            "a document with a width and a viewBox keeps the viewBox's proportions",
            Doc("""<rect width="10" height="5" fill="#ff0000"/>""", $"{Ns} width=\"40\" viewBox=\"0 0 20 10\""),
            Doc("""<rect width="10" height="5" fill="#ff0000"/>""", $"{Ns} width=\"40\" height=\"20\" viewBox=\"0 0 20 10\"")
        },
        {
            "an editor's two-part gradient: the stops in one, the placing in another that names it by xlink:href",
            Doc("""
                <defs><linearGradient id="stops"><stop offset="0" stop-color="#ff0000"/><stop offset="1" stop-color="#0000ff"/></linearGradient>
                <linearGradient id="placed" xlink:href="#stops" x1="0" y1="0" x2="40" y2="0" gradientUnits="userSpaceOnUse"/></defs>
                <rect width="40" height="40" fill="url(#placed)"/>
                """, Square + " xmlns:xlink=\"http://www.w3.org/1999/xlink\""),
            Doc("""
                <defs><linearGradient id="g" x1="0" y1="0" x2="40" y2="0" gradientUnits="userSpaceOnUse"><stop offset="0" stop-color="#ff0000"/><stop offset="1" stop-color="#0000ff"/></linearGradient></defs>
                <rect width="40" height="40" fill="url(#g)"/>
                """)
        },
        {
            "a chain of three gradients: each attribute from the nearest that has it",
            Doc("""
                <defs><linearGradient id="a" x2="0.5"><stop offset="0" stop-color="#ff0000"/><stop offset="1" stop-color="#00ff00"/></linearGradient>
                <linearGradient id="b" href="#a" gradientTransform="rotate(30 0.5 0.5)" spreadMethod="repeat" x2="0.9"/>
                <linearGradient id="c" href="#b" x1="0.1" spreadMethod="reflect"/></defs>
                <rect x="5" y="5" width="30" height="30" fill="url(#c)"/>
                """),
            Doc("""
                <defs><linearGradient id="g" x1="0.1" x2="0.9" gradientTransform="rotate(30 0.5 0.5)" spreadMethod="reflect"><stop offset="0" stop-color="#ff0000"/><stop offset="1" stop-color="#00ff00"/></linearGradient></defs>
                <rect x="5" y="5" width="30" height="30" fill="url(#g)"/>
                """)
        },
        {
            "a radial gradient that takes its stops from a linear one",
            Doc("""
                <defs><linearGradient id="stops"><stop offset="0" stop-color="#ffffff"/><stop offset="1" stop-color="#000080" stop-opacity="0.5"/></linearGradient>
                <radialGradient id="glow" href="#stops" cx="20" cy="20" fx="15" fy="15" r="18" gradientUnits="userSpaceOnUse"/></defs>
                <circle cx="20" cy="20" r="18" fill="url(#glow)"/>
                """),
            Doc("""
                <defs><radialGradient id="g" cx="20" cy="20" fx="15" fy="15" r="18" gradientUnits="userSpaceOnUse"><stop offset="0" stop-color="#ffffff"/><stop offset="1" stop-color="#000080" stop-opacity="0.5"/></radialGradient></defs>
                <circle cx="20" cy="20" r="18" fill="url(#g)"/>
                """)
        },
        {
            "colours with alpha, rgba() and CSS names",
            Doc("""<rect width="20" height="20" fill="#ff000080"/><rect x="20" width="20" height="20" fill="rgba(0, 0, 255, 0.5)"/><rect y="20" width="20" height="20" fill="#0f08"/><rect x="20" y="20" width="20" height="20" fill="cornflowerblue"/>"""),
            Doc("""<rect width="20" height="20" fill="#ff0000" fill-opacity="0.502"/><rect x="20" width="20" height="20" fill="#0000ff" fill-opacity="0.5"/><rect y="20" width="20" height="20" fill="#00ff00" fill-opacity="0.5333"/><rect x="20" y="20" width="20" height="20" fill="#6495ed"/>""")
        },
        {
            "visibility hides a shape, and a child may show itself again",
            Doc("""<g visibility="hidden"><rect width="40" height="40"/><circle visibility="visible" cx="20" cy="20" r="10" fill="#ff0000"/></g>"""),
            Doc("""<circle cx="20" cy="20" r="10" fill="#ff0000"/>""")
        },
        {
            "stroke-dashoffset moves the dashes along the line",
            Doc("""<path d="M0 20H40" stroke="#000000" stroke-width="4" stroke-dasharray="10 10" stroke-dashoffset="5"/>"""),
            Doc("""<rect y="18" width="5" height="4"/><rect x="15" y="18" width="10" height="4"/><rect x="35" y="18" width="5" height="4"/>""")
        },
        {
            "a negative stroke-dashoffset moves them the other way",
            Doc("""<path d="M0 20H40" stroke="#000000" stroke-width="4" stroke-dasharray="10" stroke-dashoffset="-5"/>"""),
            Doc("""<rect x="5" y="18" width="10" height="4"/><rect x="25" y="18" width="10" height="4"/>""")
        },
        {
            "paint-order puts the stroke under the fill",
            Doc("""<circle cx="20" cy="20" r="12" fill="#ff0000" stroke="#0000ff" stroke-width="8" style="paint-order: stroke markers"/>"""),
            Doc("""<circle cx="20" cy="20" r="12" fill="none" stroke="#0000ff" stroke-width="8"/><circle cx="20" cy="20" r="12" fill="#ff0000"/>""")
        },
        {
            "a nested svg places and scales its viewBox and clips to its viewport",
            Doc("""<svg x="10" y="10" width="20" height="20" viewBox="0 0 10 10"><rect x="-5" y="-5" width="20" height="20" fill="#ff0000"/><circle cx="5" cy="5" r="2"/></svg>"""),
            Doc("""<rect x="10" y="10" width="20" height="20" fill="#ff0000"/><circle cx="20" cy="20" r="4"/>""")
        },
        {
            "a nested svg in percentages of its viewport, showing its overflow",
            Doc("""<svg x="25%" y="25%" width="50%" height="50%" viewBox="0 0 10 10" overflow="visible"><rect x="-5" y="-5" width="20" height="10" fill="#ff0000"/></svg>"""),
            Doc("""<rect width="40" height="20" fill="#ff0000"/>""")
        },
        {
            "preserveAspectRatio puts a viewBox that does not fit at the start",
            Doc("""<rect width="10" height="10" fill="#ff0000"/>""", $"{Ns} width=\"40\" height=\"20\" viewBox=\"0 0 10 10\" preserveAspectRatio=\"xMinYMid\""),
            Doc("""<rect width="20" height="20" fill="#ff0000"/>""", $"{Ns} width=\"40\" height=\"20\"")
        },
        {
            "preserveAspectRatio puts it at the end",
            Doc("""<rect width="10" height="10" fill="#ff0000"/>""", $"{Ns} width=\"40\" height=\"20\" viewBox=\"0 0 10 10\" preserveAspectRatio=\"xMaxYMax meet\""),
            Doc("""<rect x="20" width="20" height="20" fill="#ff0000"/>""", $"{Ns} width=\"40\" height=\"20\"")
        },
        {
            "preserveAspectRatio slice fills the viewport and cuts the rest",
            Doc("""<rect width="10" height="5" fill="#ff0000"/><rect y="5" width="10" height="5" fill="#0000ff"/>""", $"{Ns} width=\"40\" height=\"20\" viewBox=\"0 0 10 10\" preserveAspectRatio=\"xMidYMax slice\""),
            Doc("""<rect width="40" height="20" fill="#0000ff"/>""", $"{Ns} width=\"40\" height=\"20\"")
        },
        {
            "preserveAspectRatio none stretches",
            Doc("""<circle cx="5" cy="5" r="5" fill="#ff0000"/>""", $"{Ns} width=\"40\" height=\"20\" viewBox=\"0 0 10 10\" preserveAspectRatio=\"none\""),
            Doc("""<ellipse cx="20" cy="10" rx="20" ry="10" fill="#ff0000"/>""", $"{Ns} width=\"40\" height=\"20\"")
        },
    };

    /// <summary>
    /// The expected shapes follow from the viewBox scaling. Slicing a 10 by 10 viewBox into 40 by
    /// 20 takes the larger scale, 4; the picture becomes 40 high, and aligned to the bottom its
    /// lower, blue half remains. With "meet" the scale is 2, and the 20 wide result sits at x = 0
    /// or x = 20. The nested svg in percentages starts at 10 with a scale of 2, so its rect at -5
    /// lands on 0 and shows because overflow is visible.
    /// </summary>
    [Theory]
    [MemberData(nameof(DrawnAsWrittenPlainly))]
    public void An_editors_file_draws_as_the_same_picture_written_plainly(string what, string editor, string plain)
    {
        // Whatever the reader passes over in an editor's file must not be reported either: a
        // single problem here would fail a file that draws correctly.
        Assert.Empty(Check(editor));
        using var drawn = Parse(editor);
        using var reference = Parse(plain);
        // Sizes in real units are converted at 96 pixels to the inch: 10.583333 mm / 25.4 x 96 is
        // 40, and 30 pt / 72 x 96 is 40 too. The decimals in the files are rounded, hence the
        // tolerance. Comparing sizes first also gives a clearer failure than pixels that do not
        // line up.
        Assert.True(Math.Abs(drawn.Bounds.Width - reference.Bounds.Width) < 1e-3 && Math.Abs(drawn.Bounds.Height - reference.Bounds.Height) < 1e-3,
            $"{what}: {drawn.Bounds} against {reference.Bounds}");
        // Both pictures go through the same helper, so a difference can come just from what was
        // parsed. The bitmaps own native memory and are disposed with the test.
        using var a = TestSvg.Draw(drawn);
        using var b = TestSvg.Draw(reference);
        // The spans look straight into the bitmaps' memory, so they must not be used after those
        // are disposed.
        var pa = a.GetPixelSpan();
        var pb = b.GetPixelSpan();
        // The largest difference found in any byte, and the pixel it was found in, for the failure
        // message.
        int worst = 0, at = 0;
        bool ink = false;
        // Goes over bytes, not pixels, so a difference in a single channel or in alpha counts.
        // Four bytes make a pixel, hence the division of the index by 4.
        for (int i = 0; i < pa.Length; i++)
        {
            // Set as soon as one byte of the reference is not 0. Two empty pictures would be equal
            // and prove nothing, so the test insists on this below.
            ink |= pb[i] != 0;
            // A strict comparison keeps the first place where the largest difference occurs. Small
            // ones are expected: an alpha of hexadecimal 80 is 128 / 255, written as 0.502 in the
            // plain file, and the short 8 stands for 88, or 0.5333.
            if (Math.Abs(pa[i] - pb[i]) > worst)
            {
                (worst, at) = (Math.Abs(pa[i] - pb[i]), i / 4);
            }
        }
        // Guards the test itself: a mistake in a plain file that made it draw nothing would
        // otherwise let an equally blank result pass.
        Assert.True(ink, $"{what}: the reference draws nothing");
        // A couple of levels for edges anti-aliased along a different path (a dash against a rectangle).
        Assert.True(worst <= 2, $"{what}: {worst} levels apart at ({at % a.Width}, {at / a.Width})");
    }

    public static TheoryData<string, string, string> Refused => new()
    {
        // what, the file, the problem it names
        { "an element it does not draw", Doc("""<use href="#a"/>"""), "line 1, <use>: the game's SVG reader does not draw <use>" },
        { "an attribute an element does not read", Doc("""<rect width="4" height="4" pathLength="3"/>"""), "<rect> pathLength: <rect> does not read pathLength" },
        { "a filter", Doc("""<rect width="4" height="4" filter="url(#blur)"/>"""), "<rect> filter: \"url(#blur)\"" },
        { "a marker", Doc("""<path d="M0 0H4" style="marker-end:url(#arrow)"/>"""), "<path> marker-end" },
        { "a blend mode", Doc("""<rect width="4" height="4" style="mix-blend-mode:multiply"/>"""), "<rect> mix-blend-mode" },
        { "a stroke that does not scale", Doc("""<rect width="4" height="4" vector-effect="non-scaling-stroke"/>"""), "<rect> vector-effect" },
        { "a style property it does not know", Doc("""<rect width="4" height="4" style="width:3"/>"""), "<rect> style: width is not a style property" },
        { "a style declaration without a value", Doc("""<rect width="4" height="4" style="fill #f00"/>"""), "<rect> style: \"fill #f00\" is not a property and its value" },
        { "a selector with a combinator", Doc("""<style>g > rect { fill: red }</style>"""), "<style>: the selector \"g > rect\" is not read" },
        { "a selector with a pseudo-class", Doc("""<style>rect:hover { fill: red }</style>"""), "the selector \"rect:hover\" is not read" },
        { "an at-rule", Doc("""<style>@import url(more.css);</style>"""), "<style>: the style sheet's @import rule is not read" },
        { "!important", Doc("""<style>.a { fill: red !important }</style>"""), "<style> fill: fill: \"!important\" is not read" },
        { "a sheet of another language", Doc("""<style type="text/less">.a { fill: red }</style>"""), "<style> type" },
        { "a rule that sets a filter, where it lands", Doc("<style>.a { filter: blur(2px) }</style>\n<rect class=\"a\" width=\"4\" height=\"4\"/>"), "line 2, <rect> filter" },
        { "a clip path in bounding-box units", Doc("""<clipPath id="c" clipPathUnits="objectBoundingBox"><rect width="1" height="1"/></clipPath><rect width="4" height="4" clip-path="url(#c)"/>"""), "<clipPath> clipPathUnits" },
        { "a group in a clip path", Doc("""<clipPath id="c"><g><rect width="1" height="1"/></g></clipPath>"""), "<g>: a clip path is made of shapes only" },
        { "a stop outside a gradient", Doc("""<g><stop offset="0"/></g>"""), "<stop>: a <stop> belongs in a gradient" },
        { "a gradient chain that loops", Doc("""<linearGradient id="a" href="#b"/><linearGradient id="b" href="#a"/><rect width="4" height="4" fill="url(#a)"/>"""), "<linearGradient> href: it names #a, which leads back to it" },
        { "a gradient that names what is not one", Doc("""<linearGradient id="a" href="#nope"/><rect width="4" height="4" fill="url(#a)"/>"""), "<linearGradient> href: it names #nope" },
        { "a percentage in user space", Doc("""<linearGradient id="a" gradientUnits="userSpaceOnUse" x2="50%"><stop offset="0"/><stop offset="1"/></linearGradient><rect width="4" height="4" fill="url(#a)"/>"""), "<linearGradient> x2: \"50%\" is not a length" },
        { "a root that is no svg", "<html/>", "line 1, <html>: the root element is <html>, not <svg>" },
        { "a document sized in percent", $"<svg {Ns} width=\"100%\" height=\"10\"/>", "line 1, <svg> width: \"100%\" is not a size it reads" },
        { "an alignment that does not read", Doc("", Square + " preserveAspectRatio=\"xMidYMid stretch\""), "<svg> preserveAspectRatio" },
        { "a paint order naming one twice", Doc("""<rect width="4" height="4" paint-order="stroke stroke"/>"""), "<rect> paint-order" },
        { "a visibility that does not read", Doc("""<rect width="4" height="4" visibility="faint"/>"""), "<rect> visibility: \"faint\" is not one of visible, hidden, collapse" },
        { "a dash offset in percent", Doc("""<path d="M0 0H4" stroke="#000" stroke-dasharray="1" stroke-dashoffset="10%"/>"""), "<path> stroke-dashoffset" },
        { "a colour function it does not read", Doc("""<rect width="4" height="4" fill="hsl(0, 100%, 50%)"/>"""), "<rect> fill: \"hsl(0, 100%, 50%)\" is not a colour it knows" },
    };

    /// <summary>
    /// Runs both ways into the reader on one file, so that the error at load time and the artist's
    /// check cannot drift apart in what they say.
    /// </summary>
    [Theory]
    [MemberData(nameof(Refused))]
    public void What_it_cannot_draw_is_refused_naming_the_element_and_the_attribute(string what, string svg, string says)
    {
        // Assert.Throws accepts this exact type and no subclass, so an XML or argument exception
        // that escapes the parser fails the test.
        var error = Assert.Throws<PictureException>(() => Parse(svg));
        // The wording is compared letter by letter. Changing a message in the reader means
        // changing the rows above as well.
        Assert.True(error.Message.Contains(says, StringComparison.Ordinal), $"{what}: {error.Message}");
        // The artist's check finds the same problem.
        Assert.Contains(Check(svg), p => p.ToString().Contains(says, StringComparison.Ordinal));
    }

    /// <summary>
    /// One file with a mistake on each of its first six lines, of different kinds, to show that a
    /// problem in one element does not hide those in the next.
    /// </summary>
    [Fact]
    public void The_check_lists_every_problem_of_a_file_in_its_order_and_goes_on_past_each()
    {
        string svg = """
            <svg xmlns="http://www.w3.org/2000/svg" width="2em" height="10">
              <text>hello</text>
              <rect width="wide" height="4" fill="blurple" stroke-linecap="pointy"/>
              <circle r="3" fill="url(#nowhere)"/>
              <style>.a { fill: red } g rect { fill: blue }</style>
              <linearGradient id="unused"><stop offset="0" stop-color="#12"/></linearGradient>
            </svg>
            """;
        var problems = Check(svg).Select(p => (p.Line, p.Element, p.Attribute)).OrderBy(p => p.Line).ThenBy(p => p.Attribute).ToArray();
        Assert.Equal(new (int, string?, string?)[]
        {
            (1, "svg", "width"),
            (2, "text", null),
            (3, "rect", "fill"),
            (3, "rect", "stroke-linecap"),
            (3, "rect", "width"),
            (4, "circle", "fill"),
            (5, "style", null),
            (6, "stop", "stop-color"),
        }, problems);
    }

    /// <summary>
    /// A tag that is never closed and a file with no text at all both stop the XML reader. Check
    /// must turn that into one listed problem and not let the exception through, since its callers
    /// expect a list.
    /// </summary>
    [Theory]
    [InlineData("<svg")]
    [InlineData("")]
    public void A_file_that_is_no_XML_is_one_problem(string svg) =>
        Assert.Contains("the SVG cannot be read", Assert.Single(Check(svg)).What);
}
