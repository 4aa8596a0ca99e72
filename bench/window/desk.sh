# Sourced by the window measurements: a 1920x1080 Xvfb display of their own with openbox managing it, Mesa's
# software renderer, a data folder of their own ($data, with the config and cache folders in it), and a cleanup
# on exit that stops the game ($prog, once the caller sets it), the window manager and the display.
display=90
while [ -e "/tmp/.X${display}-lock" ]; do display=$((display + 1)); done
Xvfb ":${display}" -screen 0 1920x1080x24 -nolisten tcp >/dev/null 2>&1 &
xvfb=$!
data=$(mktemp -d)
prog="" wm=""
cleanup() { [ -n "$prog" ] && kill "$prog" 2>/dev/null; [ -n "$wm" ] && kill "$wm" 2>/dev/null; kill "$xvfb" 2>/dev/null; rm -rf "$data"; }
trap cleanup EXIT
export DISPLAY=":${display}" LIBGL_ALWAYS_SOFTWARE=1 XDG_CONFIG_HOME="$data/config" XDG_CACHE_HOME="$data/cache"
for _ in $(seq 50); do xdpyinfo >/dev/null 2>&1 && break; sleep 0.1; done
openbox >/dev/null 2>&1 &
wm=$!
sleep 0.5
