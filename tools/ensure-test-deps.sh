#!/usr/bin/env bash
# Installs what the tests need beyond the .NET SDK: Xvfb for the window tests, CJK fonts for text,
# the ALSA library for the audio device test (which uses ALSA's null output when there is no sound card),
# redis-server for the table-service cluster tests (they start their own on loopback), nginx for the
# hot-update test against a standard web server, PulseAudio (server and recorder) for the sound test, xdotool and xwd
# for the window tests that click and resize a real window, WebKitGTK for the embedded web view test, and
# lua5.4 (luac5.4) and lua-check (luacheck) for the scripts' annotation and lint tests, and ibus with its pinyin
# engine for the Chinese input method test.
# With --client, only what the client itself needs to run (fonts, ALSA, OpenGL): the client's build runs that.
# Idempotent; needs root (or sudo) for apt-get, otherwise it only says what is missing.
set -u
client=0
[ "${1:-}" = "--client" ] && client=1
[ $client = 1 ] && [ "$(uname -s)" != Linux ] && exit 0
# Test projects build in parallel and each calls this script: one installs, the others wait for it.
if [ -z "${MIREL_TEST_DEPS_LOCKED:-}" ] && command -v flock >/dev/null 2>&1; then
  export MIREL_TEST_DEPS_LOCKED=1
  exec flock "${TMPDIR:-/tmp}/mirel-test-deps-$(id -u).lock" bash "$0" "$@"
fi
need=()
[ $client = 1 ] || command -v Xvfb >/dev/null 2>&1 || need+=(xvfb xauth)
command -v fc-match >/dev/null 2>&1 || need+=(fontconfig)
[ -n "$(fc-list :lang=zh 2>/dev/null | head -n 1)" ] || need+=(fonts-wqy-microhei)
if [ "$(uname -s)" = Linux ] && ! ldconfig -p 2>/dev/null | grep -q 'libasound\.so\.2'; then need+=(libasound2); fi
# The window backend's native library opens OpenGL through GLX (Mesa's software renderer under Xvfb).
if [ "$(uname -s)" = Linux ] && ! ldconfig -p 2>/dev/null | grep -q 'libGL\.so\.1'; then need+=(libgl1 libgl1-mesa-dri); fi
if [ $client = 0 ]; then
  command -v redis-server >/dev/null 2>&1 || need+=(redis-server)
  # The scripts' editor annotations are parsed with luac5.4 and the game scripts linted with luacheck.
  command -v luac5.4 >/dev/null 2>&1 || need+=(lua5.4)
  command -v luacheck >/dev/null 2>&1 || need+=(lua-check)
  # The hot-update test serves content through Debian's nginx (started by the test on loopback).
  [ -x /usr/sbin/nginx ] || command -v nginx >/dev/null 2>&1 || need+=(nginx)
  # The table service's gateway test balances two gateways with nginx's stream module.
  [ -e /usr/lib/nginx/modules/ngx_stream_module.so ] || need+=(libnginx-mod-stream)
  # The game's sound test records the client through its own PulseAudio server's null sink.
  if [ "$(uname -s)" = Linux ]; then
    command -v pulseaudio >/dev/null 2>&1 || need+=(pulseaudio)
    command -v parec >/dev/null 2>&1 || need+=(pulseaudio-utils)
    # Window tests click and resize the real window from outside, as a player's desktop would.
    command -v xdotool >/dev/null 2>&1 || need+=(xdotool)
    # ... and read its pixels as they are on the screen (xwd).
    command -v xwd >/dev/null 2>&1 || need+=(x11-apps)
    # The input method test types pinyin through a real input method (ibus's daemon, X frontend and pinyin engine).
    [ -x /usr/libexec/ibus-engine-libpinyin ] || need+=(ibus ibus-libpinyin)
    command -v dbus-daemon >/dev/null 2>&1 || need+=(dbus-daemon)
    # The embedded web view test lays a WebKitGTK page over a real game window (the game itself opens none).
    ldconfig -p 2>/dev/null | grep -q 'libwebkit2gtk-4\.1\.so\.0' || need+=(libwebkit2gtk-4.1-0)
  fi
fi
[ ${#need[@]} -eq 0 ] && exit 0
if ! command -v apt-get >/dev/null 2>&1; then
  echo "ensure-test-deps: please install: ${need[*]}" >&2
  exit 0
fi
sudo=""
if [ "$(id -u)" != 0 ]; then
  if command -v sudo >/dev/null 2>&1 && sudo -n true 2>/dev/null; then sudo="sudo -n"; else
    echo "ensure-test-deps: not root; please install: ${need[*]}" >&2
    exit 0
  fi
fi
echo "ensure-test-deps: installing ${need[*]}"
export DEBIAN_FRONTEND=noninteractive
$sudo apt-get update -qq >/dev/null 2>&1 || true
$sudo apt-get install -y -qq --no-install-recommends "${need[@]}" >/dev/null 2>&1 || echo "ensure-test-deps: apt-get install failed for ${need[*]}" >&2
exit 0
