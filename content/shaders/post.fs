// The display effect: a warm tone curve, a soft bloom from a blurred quarter-size copy, and a vignette.
// The program puts the GLSL version's header in front: the inputs, TEXTURE and FRAG_COLOR.
uniform sampler2D texture0;
uniform sampler2D bloomTexture;
uniform vec4 colDiffuse;
uniform vec2 bloomTexel;
uniform float bloomStrength;
uniform float bloomThreshold;
uniform float warmth;
uniform float contrast;
uniform float saturation;
uniform float vignette;

vec3 glow(vec2 uv)
{
    // Five bilinear taps over the quarter-size copy: each one already averages four texels, so this is a wide,
    // soft blur for the price of a few samples.
    vec2 o = bloomTexel * 1.5;
    vec3 blurred = TEXTURE(bloomTexture, uv).rgb * 0.28
        + TEXTURE(bloomTexture, uv + vec2(o.x, o.y)).rgb * 0.18
        + TEXTURE(bloomTexture, uv + vec2(-o.x, o.y)).rgb * 0.18
        + TEXTURE(bloomTexture, uv + vec2(o.x, -o.y)).rgb * 0.18
        + TEXTURE(bloomTexture, uv + vec2(-o.x, -o.y)).rgb * 0.18;
    return max(blurred - vec3(bloomThreshold), vec3(0.0)) / max(1.0 - bloomThreshold, 0.05);
}

void main()
{
    vec2 uv = fragTexCoord;
    vec3 c = TEXTURE(texture0, uv).rgb;
    c += glow(uv) * bloomStrength;

    // Warm light: lift reds, hold greens, pull blues.
    c *= vec3(1.0 + 0.10 * warmth, 1.0 + 0.03 * warmth, 1.0 - 0.10 * warmth);

    float luma = dot(c, vec3(0.299, 0.587, 0.114));
    c = mix(vec3(luma), c, saturation);

    // A gentle S-curve for contrast, on colours held to the displayable range.
    c = clamp(c, 0.0, 1.0);
    c = mix(c, c * c * (3.0 - 2.0 * c), contrast);

    vec2 d = uv - vec2(0.5);
    float v = 1.0 - vignette * smoothstep(0.25, 0.75, length(d * vec2(1.15, 1.0)));
    c *= v;

    FRAG_COLOR = vec4(c, 1.0) * colDiffuse * fragColor;
}
